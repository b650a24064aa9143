using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Phalanx.Desktop;

/// <summary>
/// Processor time used so far by the whole process and by the calling thread. A frame benchmark on a shared
/// machine reads these beside wall time: the main thread's share is what the world step and the GL calls cost
/// (software GL does its vertex work there), the process's adds the rasteriser's threads, and neither counts
/// time spent waiting for other programs.
/// </summary>
internal static partial class ProcessorTime
{
    private const int RusageSelf = 0;
    private const int RusageThread = 1;

    public static TimeSpan Process => OperatingSystem.IsLinux() && TryRead(RusageSelf, out var t) ? t : System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;

    /// <summary>The calling thread's time; null where the platform does not tell it.</summary>
    public static TimeSpan? CurrentThread => OperatingSystem.IsLinux() && TryRead(RusageThread, out var t) ? t : null;

    private static bool TryRead(int who, out TimeSpan time)
    {
        if (getrusage(who, out var usage) != 0)
        {
            time = default;
            return false;
        }

        time = TimeSpan.FromMicroseconds((usage.UserSeconds + usage.SystemSeconds) * 1_000_000.0 + usage.UserMicroseconds + usage.SystemMicroseconds);
        return true;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int getrusage(int who, out Rusage usage);

    // struct rusage on 64-bit Linux: two timevals, then fourteen longs.
    [StructLayout(LayoutKind.Sequential)]
    private struct Rusage
    {
        public long UserSeconds;
        public long UserMicroseconds;
        public long SystemSeconds;
        public long SystemMicroseconds;
        public long MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NvCsw, NivCsw;
    }
}
