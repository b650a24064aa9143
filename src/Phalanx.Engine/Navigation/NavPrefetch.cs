using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Phalanx.Engine.Navigation;

/// <summary>
/// Asks the processor to start loading an agent's object, its transform and the transform's node a few agents ahead
/// of the one being stepped. The step reads the three one after the other (the agent leads to the transform, the
/// transform to the node), and two thousand agents do not stay in the cache between frames, so without a hint each
/// read waits for memory in turn. A hint changes nothing that is read or written; where the processor has no such
/// instruction it does nothing.
/// </summary>
internal static class NavPrefetch
{
    /// <summary>How far ahead the agent object itself is asked for; its transform at half that, its node at a quarter.</summary>
    public const int Distance = 8;

    /// <summary>The hints for stepping agent <paramref name="i"/> of the list: later agents, at three distances.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Ahead(List<NavAgent> agents, int i)
    {
        if (!Sse.IsSupported)
        {
            return;
        }

        var count = agents.Count;
        if (i + Distance < count)
        {
            MemoryHint.Prefetch(agents[i + Distance], lines: 2);
        }

        if (i + (Distance / 2) < count)
        {
            MemoryHint.Prefetch(agents[i + (Distance / 2)].Transform, lines: 2);
        }

        if (i + (Distance / 4) < count)
        {
            Node(agents[i + (Distance / 4)].Transform);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Node(Transform transform)
    {
        var slot = transform.Slot;
        var nodes = transform.Store.Nodes;
        if ((uint)slot < (uint)nodes.Length)
        {
            // The step reads the local rotation and position, past the matrix, which may span two cache lines.
            ref var node = ref nodes[slot];
            MemoryHint.Prefetch(ref node.LocalRotation, 0);
            MemoryHint.Prefetch(ref node.LocalPosition, 11);
        }
    }
}
