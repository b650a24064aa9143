using Phalanx.Engine;
using Phalanx.Engine.Input;
using Phalanx.Engine.Storage;

namespace Phalanx.Desktop.Replays;

/// <summary>
/// Records a run: it moves the world's manual clock by each frame's real (or fixed) length, passes the
/// input of the real source (the autoplay player, the window's devices) through and keeps both per frame.
/// </summary>
internal sealed class ReplayRecorder : IInputSource, IFrameDriver
{
    private readonly ManualClock _clock;
    private readonly Func<double> _nextDelta;
    private double _delta;

    public ReplayRecorder(ReplayFile file, ManualClock clock, Func<double> nextDelta, IInputSource? inner)
    {
        File = file;
        _clock = clock;
        _nextDelta = nextDelta;
        Inner = inner;
    }

    public ReplayFile File { get; }

    public IInputSource? Inner { get; set; }

    public void BeforeStep(World world)
    {
        _delta = _nextDelta();
        _clock.Advance(_delta);
    }

    public void Poll(InputState state, World world)
    {
        Inner?.Poll(state, world);
        File.Add(ReplayFrame.Capture(_delta, state, world.Screen.Width, world.Screen.Height));
    }

    public void Finish(World world, string path)
    {
        File.Outcome = ReplayOutcome.Of(world, File.FrameCount);
        AtomicFile.WriteAllBytes(Path.GetFullPath(path), System.Text.Encoding.UTF8.GetBytes(File.Write()));
    }

    /// <summary>Frame lengths of a window run: the real time since the last frame, within what one frame may take.</summary>
    public static Func<double> MeasuredDelta(double first)
    {
        long? last = null;
        return () =>
        {
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            var delta = last is { } before ? System.Diagnostics.Stopwatch.GetElapsedTime(before, now).TotalSeconds : first;
            last = now;
            return Math.Clamp(delta, 0, 0.25);
        };
    }
}
