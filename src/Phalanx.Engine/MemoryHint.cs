using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Phalanx.Engine;

/// <summary>
/// Asks the processor to start loading memory before the code that reads it gets there. A loop over thousands
/// of objects spread over the heap waits for each one in turn; told a few steps ahead, the loads overlap with the
/// work in between. A hint only: it reads nothing, changes nothing and never faults; where the processor has no
/// such instruction it does nothing.
/// </summary>
internal static class MemoryHint
{
    /// <summary>
    /// The first 256 bytes of <paramref name="obj"/>: its type, the base class's fields and the first of its
    /// own, and often the next objects made with it (the other components of one object are made one after
    /// another, so they tend to sit next to each other).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Prefetch(object obj) => Prefetch(obj, lines: 4);

    /// <summary>The first <paramref name="lines"/> cache lines (64 bytes each) of <paramref name="obj"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object obj, int lines)
    {
        if (Sse.IsSupported)
        {
            // The reference read as an address. The collector may move the object right after; a hint for the
            // old place costs a wasted load, nothing else.
            var address = (byte*)Unsafe.As<object, nint>(ref obj);
            for (var k = 0; k < lines; k++)
            {
                Sse.Prefetch0(address + (64 * k));
            }
        }
    }

    /// <summary>The cache line holding the byte <paramref name="byteOffset"/> past <paramref name="at"/> (an array element, say).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(ref T at, int byteOffset)
    {
        if (Sse.IsSupported)
        {
            Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.AddByteOffset(ref at, byteOffset)));
        }
    }
}
