/*
 * Feeds a recorded run to the world frame by frame. BeforeStep picks the next frame, advances the
 * clock and resizes the screen; Poll must follow it, since it applies the frame chosen there.
 * BeforeStep has already counted that frame, so Poll asks to quit in the same step that receives
 * the last input.
 */
using Phalanx.Engine;
using Phalanx.Engine.Input;

namespace Phalanx.Desktop.Replays;

/// <summary>Plays a recorded run back: each frame's length on the manual clock, its screen size and its input; quits after the last.</summary>
internal sealed class ReplayPlayer : IInputSource, IFrameDriver
{
    private readonly ReplayFile _file;
    private readonly ManualClock _clock;
    private int _run;
    private int _inRun;
    private ReplayFrame _current;

    public ReplayPlayer(ReplayFile file, ManualClock clock)
    {
        _file = file;
        _clock = clock;
    }

    public long Played { get; private set; }

    public bool IsOver => Played >= _file.FrameCount;

    public void BeforeStep(World world)
    {
        if (IsOver)
        {
            return;
        }

        _current = _file.Runs[_run].Frame;
        // For a run of 3, _inRun reaches 1, 2 and then 3, which moves on to the next run and
        // starts again from 0.
        if (++_inRun >= _file.Runs[_run].Count)
        {
            _run++;
            _inRun = 0;
        }

        Played++;
        _clock.Advance(_current.Delta);
        if (world.Screen.Width != _current.Width || world.Screen.Height != _current.Height)
        {
            world.Screen.Resize(_current.Width, _current.Height);
        }
    }

    public void Poll(InputState state, World world)
    {
        _current.Apply(state);
        if (IsOver)
        {
            world.RequestQuit();
        }
    }
}
