namespace Phalanx.Engine.Physics;

/// <summary>Receives broad-phase candidates; a struct visitor keeps the search free of allocations.</summary>
internal interface ICandidateVisitor
{
    /// <summary>Visits one candidate with its world shape; each collider is visited at most once per search.</summary>
    void Visit(ref ColliderProxy candidate, in WorldShape shape);

    /// <summary>Ray searches stop once the best hit lies before the end of the cell being walked.</summary>
    float BestDistance { get; }
}
