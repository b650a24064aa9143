using Phalanx.Engine.Input;

namespace Phalanx.Engine.Hosting;

/// <summary>
/// Runs a world without a window: a manual clock advanced by a fixed frame time and scripted input. Tests,
/// the autoplay player and the benchmarks drive the game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Builds the world from <paramref name="options"/>, its clock replaced by a manual one unless it is one.</summary>
    public HeadlessHost(WorldOptions options, float frameTime = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(options);
        Clock = options.Clock as ManualClock ?? new ManualClock();
        World = new World(options with { Clock = Clock });
        FrameTime = frameTime;
        World.InputSource = Input;
    }

    public World World { get; }

    public ManualClock Clock { get; }

    public ScriptedInput Input { get; } = new();

    public float FrameTime { get; set; }

    /// <summary>Runs one frame of <see cref="FrameTime"/> seconds.</summary>
    public void Step()
    {
        Clock.Advance(FrameTime);
        World.Step();
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Steps until the condition holds; returns the frames run, or -1 when the limit was reached first.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            Step();
        }

        return condition() ? maxFrames : -1;
    }

    /// <summary>Steps enough frames to cover the given seconds of real time.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    public void Dispose() => World.Dispose();
}
