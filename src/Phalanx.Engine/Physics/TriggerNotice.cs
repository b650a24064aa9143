namespace Phalanx.Engine.Physics;

/// <summary>One pending trigger notice: the receiver's object hears about <see cref="Other"/>.</summary>
internal readonly record struct TriggerNotice(Collider Receiver, int ReceiverGeneration, Collider Other, int OtherGeneration, bool Entered)
{
    /// <summary>Left notices first, then by receiver object id, receiver collider, other object id, other collider.</summary>
    public static int Compare(TriggerNotice x, TriggerNotice y)
    {
        if (x.Entered != y.Entered)
        {
            return x.Entered ? 1 : -1;
        }

        var c = x.Receiver.SceneObject.Id.CompareTo(y.Receiver.SceneObject.Id);
        if (c != 0)
        {
            return c;
        }

        c = x.Receiver.Sequence.CompareTo(y.Receiver.Sequence);
        if (c != 0)
        {
            return c;
        }

        c = x.Other.SceneObject.Id.CompareTo(y.Other.SceneObject.Id);
        return c != 0 ? c : x.Other.Sequence.CompareTo(y.Other.Sequence);
    }

    /// <summary>Both colliders still live in the activation the pair was seen in.</summary>
    public bool IsDeliverable =>
        Receiver.IsActiveAndEnabled && Receiver.IsRegistered && Receiver.Generation == ReceiverGeneration &&
        Other.IsActiveAndEnabled && Other.IsRegistered && Other.Generation == OtherGeneration;
}
