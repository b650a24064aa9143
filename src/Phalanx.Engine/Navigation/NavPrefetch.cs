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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object target)
    {
        if (Sse.IsSupported)
        {
            var address = Unsafe.As<object, nint>(ref target);
            Sse.Prefetch0((void*)address);
            Sse.Prefetch0((void*)(address + 64));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Node(Transform transform)
    {
        if (!Sse.IsSupported)
        {
            return;
        }

        var slot = transform.Slot;
        var nodes = transform.Store.Nodes;
        if ((uint)slot < (uint)nodes.Length)
        {
            // The local rotation and position lie past the matrix, 64 to 92 bytes into the node, which may span
            // two cache lines.
            ref var node = ref nodes[slot];
            Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.AddByteOffset(ref node, 64)));
            Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.AddByteOffset(ref node, 91)));
        }
    }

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
            Object(agents[i + Distance]);
        }

        if (i + (Distance / 2) < count)
        {
            Object(agents[i + (Distance / 2)].Transform);
        }

        if (i + (Distance / 4) < count)
        {
            Node(agents[i + (Distance / 4)].Transform);
        }
    }
}
