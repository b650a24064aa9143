using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Phalanx.Engine;

/// <summary>
/// Asks the processor to start loading an object's memory before the code that reads it gets there. A loop
/// over thousands of objects spread over the heap waits for each one in turn; told a few steps ahead, the loads
/// overlap with the work in between. A hint only: it reads nothing, changes nothing and never faults.
/// </summary>
internal static class MemoryHint
{
    /// <summary>
    /// The first 256 bytes of <paramref name="obj"/>: its type, the base class's fields and the first of its
    /// own, and often the next objects made with it (the other components of one object are made one after
    /// another, so they tend to sit next to each other).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object obj)
    {
        if (Sse.IsSupported)
        {
            // The reference read as an address. The collector may move the object right after; a hint for the
            // old place costs a wasted load, nothing else.
            var address = (byte*)Unsafe.As<object, nint>(ref obj);
            Sse.Prefetch0(address);
            Sse.Prefetch0(address + 64);
            Sse.Prefetch0(address + 128);
            Sse.Prefetch0(address + 192);
        }
    }
}
