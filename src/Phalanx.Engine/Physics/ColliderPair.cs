/*
 * Identifies an overlap by its two colliders and their activations, so pairs can be compared or
 * hashed by value.
 */
namespace Phalanx.Engine.Physics;

/// <summary>Two overlapping colliders (lower creation sequence first) with the activation each was seen in.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public ColliderPair(Collider a, Collider b)
    {
        // Sorting makes (a, b) and (b, a) the same pair.
        if (a.Sequence > b.Sequence)
        {
            (a, b) = (b, a);
        }

        A = a;
        B = b;
        // Copied now, so a collider activated again later yields a pair unequal to this one.
        GenerationA = a.Generation;
        GenerationB = b.Generation;
    }

    public Collider A { get; }

    public Collider B { get; }

    public int GenerationA { get; }

    public int GenerationB { get; }

    public bool Equals(ColliderPair other) =>
        ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B) && GenerationA == other.GenerationA && GenerationB == other.GenerationB;

    public override bool Equals(object? obj) => obj is ColliderPair other && Equals(other);

    /// <summary>
    /// Built from sequences and generations, which equal pairs share.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(A.Sequence, B.Sequence, GenerationA, GenerationB);
}
