using System.Diagnostics;
using Phalanx.Desktop.Platform;
using Phalanx.Desktop.Rendering;
using Phalanx.Engine;
using Phalanx.Engine.Audio;
using Phalanx.Engine.Content;
using Phalanx.Engine.Input;
using Raylib_cs;

namespace Phalanx.Desktop;

/// <summary>
/// Owns the window and steps the world once per frame with the system clock: input, world step, drawing,
/// and the screenshot or benchmark the command line asked for.
/// </summary>
internal sealed class RaylibHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int TargetFps = 60;
    public const int WarmUpFrames = 60;

    private readonly LaunchOptions _options;
    private readonly World _world;
    private readonly string _contentRoot;
    private int _windowedWidth = DefaultWidth;
    private int _windowedHeight = DefaultHeight;
    private int? _windowedX;
    private int? _windowedY;
    private int _appliedFps = TargetFps;
    private RaylibInput? _input;
    private RaylibRumble? _rumble;

    public RaylibHost(LaunchOptions options, World world, string contentRoot)
    {
        _options = options;
        _windowedWidth = options.WindowWidth ?? DefaultWidth;
        _windowedHeight = options.WindowHeight ?? DefaultHeight;
        _world = world;
        _contentRoot = contentRoot;
    }

    /// <summary>Measuring runs (benchmarks, screenshots, an asked-for size) open at the default or asked-for size and leave the saved placement alone.</summary>
    private bool KeepsPlacement => _options.BenchFrames is null && _options.ScreenshotPath is null && _options.WindowWidth is null;

    public int Run()
    {
        var placement = KeepsPlacement
            ? WindowPlacement.Load(_world.Prefs, DefaultWidth, DefaultHeight)
            : new WindowPlacement(_windowedWidth, _windowedHeight, null, null, false);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(placement.Width, placement.Height, Phalanx.Game.GameInfo.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened.");
            return 1;
        }

        var audioSystem = _world.GetService<AudioSystem>();
        RaylibAudio? audio = null;
        try
        {
            Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
            Raylib.SetExitKey(KeyboardKey.Null);
            ApplyPlacement(placement);
            if (_options.Mute)
            {
                // A quiet run never touches the sound device.
                _world.Log.Info("Sound muted (--mute).");
            }
            else
            {
                audio = RaylibAudio.Open(_world.Log);
                if (audio.IsReady)
                {
                    audioSystem?.SetBackend(audio);
                }
            }

            using var renderer = new RaylibRenderer(_contentRoot, _world.Log, LoadMeshDetail());
            _world.Log.Info($"Font {Path.GetFileName(renderer.Font.Path)}: {renderer.Font.CodepointCount} characters");
            // The autoplay player, when present, stands in for the devices.
            _input = new RaylibInput();
            if (_world.GetService<Replays.IFrameDriver>() is Replays.ReplayRecorder recorder)
            {
                recorder.Inner ??= _input;
            }
            else
            {
                _world.InputSource ??= _input;
            }
            _rumble = new RaylibRumble();
            _world.SetService<IRumble>(_rumble);
            _world.SetService<Phalanx.Engine.Rendering.ITextureUploads>(renderer.TextureUploads);
            _world.SetService<Phalanx.Game.UI.IUrlOpener>(new DesktopUrlOpener(_world.Log));
            return Loop(renderer);
        }
        finally
        {
            if (KeepsPlacement)
            {
                CurrentPlacement().Save(_world.Prefs);
            }

            if (audio is not null)
            {
                if (ReferenceEquals(audioSystem?.Backend, audio))
                {
                    audioSystem!.SetBackend(null);
                }

                audio.Dispose();
            }

            Raylib.CloseWindow();
        }
    }

    private static List<(int X, int Y, int Width, int Height)> Monitors()
    {
        var monitors = new List<(int, int, int, int)>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return monitors;
    }

    private void ApplyPlacement(WindowPlacement placement)
    {
        var fitted = placement.FitTo(Monitors());
        if (fitted.X is { } x && fitted.Y is { } y)
        {
            Raylib.SetWindowPosition(x, y);
        }

        if (fitted.Fullscreen)
        {
            ToggleFullscreen();
        }
    }

    /// <summary>The windowed size and place (kept from before full screen while in it) and the full-screen flag.</summary>
    private WindowPlacement CurrentPlacement()
    {
        if (Raylib.IsWindowFullscreen())
        {
            return new WindowPlacement(_windowedWidth, _windowedHeight, _windowedX, _windowedY, true);
        }

        var at = Raylib.GetWindowPosition();
        return new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y, false);
    }

    /// <summary>Follows the frame rate the game asks for (start-up sets 60); without a request the default stays.</summary>
    private void ApplyFrameRate()
    {
        var wanted = _world.GetService<ApplicationSettings>()?.TargetFrameRate ?? 0;
        var fps = wanted > 0 ? wanted : TargetFps;
        if (fps != _appliedFps)
        {
            _appliedFps = fps;
            Raylib.SetTargetFPS(fps);
        }
    }

    private MeshDetailSettings LoadMeshDetail()
    {
        try
        {
            return _world.Content.LoadSettings<MeshDetailSettings>(MeshDetailSettings.RESOURCE_PATH);
        }
        catch (ContentException e)
        {
            throw new StartupException(e.Message, Program.ExitContent);
        }
    }

    private int Loop(RaylibRenderer renderer)
    {
        var stats = _options.BenchFrames is { } n ? new FrameStats(n) : null;
        var total = stats is null ? _options.Frames : WarmUpFrames + stats.Capacity;

        // A benchmark measures what the machine can do, so it runs without the frame limiter.
        Raylib.SetTargetFPS(stats is null ? TargetFps : 0);
        var frame = 0;
        long allocStart = 0;
        var processStart = TimeSpan.Zero;
        TimeSpan? threadStart = null;
        var last = Stopwatch.GetTimestamp();
        var log = _options.FrameLogPath is null ? null : new FrameLog();
        using var phases = log is null ? null : new FramePhases();
        var logLast = last;
        var focused = true;
        var paused = false;
        var shotSaved = false;
        var tour = _options.PreviewAll is { } folder ? new PreviewTour(_world, folder) : null;
        var width = 0;
        var height = 0;
        var drawn = 0;
        long stepAllocStart = 0;
        TimeSpan? stepThreadStart = null;
        using var stepper = new StepThread(_world);
        var more = !Raylib.WindowShouldClose() && !_world.QuitRequested && (total is null || frame < total);
        if (more)
        {
            BeforeStep();
            stepper.Start();
            AfterStep();
        }

        while (more)
        {
            // The frame is read from the draw list while the world stands still; then the world steps the next
            // frame on its own thread while this one is handed to GL and presented. The preview tour changes the
            // world after each picture, so there the step waits for the picture.
            renderer.Prepare(_world.DrawList, width, height);
            var objects = _world.ObjectCount;
            var phase = phases?.Current ?? string.Empty;
            var shotFrame = frame;
            var quitting = _world.QuitRequested;
            var tourShot = tour?.ScreenshotDue();
            more = !Raylib.WindowShouldClose() && !quitting && (total is null || frame < total);
            var early = more && tour is null;
            if (early)
            {
                BeforeStep();
                stepper.Start();
            }

            Raylib.BeginDrawing();
            renderer.Submit();
            if (tourShot is not null)
            {
                SaveScreenshot(tourShot, shotFrame, shotFrame);
                tour!.Advance();
                more = !_world.QuitRequested;
            }

            if (_options.ScreenshotPath is { } series && _options.ScreenshotEvery is { } every && shotFrame % every == 0 && shotFrame != total)
            {
                SaveScreenshot(NumberedPath(series, shotFrame), shotFrame, null);
            }

            // A run that ends early (the autoplay finished, the game quit) still leaves its last frame.
            if (_options.ScreenshotPath is { } path && !shotSaved && (shotFrame == total || quitting))
            {
                SaveScreenshot(path, shotFrame, total);
                shotSaved = true;
            }

            if (more && !early)
            {
                // Software GL rasterises on its own threads once flushed, so the step still overlaps the swap.
                GlFlush.Flush();
                BeforeStep();
                stepper.Start();
            }

            Raylib.EndDrawing();
            if (more)
            {
                AfterStep();
            }

            drawn++;
            if (log is not null)
            {
                // Frame start to frame start, presentation (and the frame limiter's wait) included.
                var now = Stopwatch.GetTimestamp();
                log.Add(Stopwatch.GetElapsedTime(logLast, now).TotalMilliseconds, objects, phase);
                logLast = now;
            }

            if (stats is not null)
            {
                var now = Stopwatch.GetTimestamp();
                if (drawn == WarmUpFrames)
                {
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                    processStart = ProcessorTime.Process;
                    threadStart = ProcessorTime.CurrentThread;
                    stepAllocStart = stepper.AllocatedBytes;
                    stepThreadStart = stepper.ProcessorTimeUsed;
                }
                else if (drawn > WarmUpFrames)
                {
                    stats.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                    if (stats.IsFull)
                    {
                        // Taken at the end of the last measured frame: what the run does as it ends (the last loss
                        // of focus stamps and saves the time it was left) is no part of a frame.
                        MeasureSince(stats, allocStart, processStart, threadStart);
                        StepThreadSince(stats, stepper, stepAllocStart, stepThreadStart);
                    }
                }

                last = now;
            }
        }

        // Window changes, the input and the clock for the next step: on this thread, while the world stands still.
        void BeforeStep()
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                ToggleFullscreen();
            }

            var hasFocus = Raylib.IsWindowFocused();
            if (hasFocus != focused)
            {
                focused = hasFocus;
                _world.SetApplicationFocus(hasFocus);
            }

            var minimised = Raylib.IsWindowMinimized();
            if (minimised != paused)
            {
                paused = minimised;
                _world.SetApplicationPaused(minimised);
            }

            width = Raylib.GetScreenWidth();
            height = Raylib.GetScreenHeight();
            if (width != _world.Screen.Width || height != _world.Screen.Height)
            {
                _world.Screen.Resize(width, height);
            }

            _input?.Capture();
            _rumble?.Apply();
            renderer.BeforeStep();
            if (_world.GetService<Replays.IFrameDriver>() is { } driver)
            {
                driver.BeforeStep(_world);
            }
            else if (_options.FixedStep && _world.Time.Clock is ManualClock manual)
            {
                manual.Advance(1.0 / TargetFps);
            }
        }

        void AfterStep()
        {
            stepper.Wait();
            frame++;
            if (stats is null)
            {
                ApplyFrameRate();
            }
        }

        // Quitting is the last loss of focus: the game stamps the time it was left (time away counts from here).
        if (focused)
        {
            _world.SetApplicationFocus(false);
        }

        if (_options.ScreenshotPath is { } shot && !shotSaved && frame > 0)
        {
            // The window was closed: the back buffer was presented, so draw the last world state again.
            Raylib.BeginDrawing();
            renderer.Draw(_world.DrawList, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            SaveScreenshot(shot, frame, total);
            Raylib.EndDrawing();
        }

        if (stats is not null)
        {
            if (!stats.IsFull)
            {
                MeasureSince(stats, allocStart, processStart, threadStart);
                StepThreadSince(stats, stepper, stepAllocStart, stepThreadStart);
            }

            Console.WriteLine(stats.Format());
        }

        log?.Write(_options.FrameLogPath!);
        return 0;
    }

    private static void StepThreadSince(FrameStats stats, StepThread stepper, long allocStart, TimeSpan? timeStart)
    {
        stats.AllocatedBytes += stepper.AllocatedBytes - allocStart;
        stats.StepThreadTime = stepper.ProcessorTimeUsed - timeStart;
    }

    private static void MeasureSince(FrameStats stats, long allocStart, TimeSpan processStart, TimeSpan? threadStart)
    {
        stats.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        stats.ProcessTime = ProcessorTime.Process - processStart;
        stats.MainThreadTime = ProcessorTime.CurrentThread - threadStart;
    }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            var at = Raylib.GetWindowPosition();
            _windowedX = (int)at.X;
            _windowedY = (int)at.Y;
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
            if (_windowedX is { } x && _windowedY is { } y)
            {
                Raylib.SetWindowPosition(x, y);
            }
        }
    }

    // "out/shot.png" at frame 300 is "out/shot-000300.png": the series sorts by name in frame order.
    private static string NumberedPath(string path, int frame)
    {
        var extension = Path.GetExtension(path);
        var stem = path[..^extension.Length];
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{stem}-{frame:D6}{extension}");
    }

    private void SaveScreenshot(string path, int frame, int? total)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                throw new IOException($"Could not write the screenshot {full}.");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        // Said on the console as well as in the log (the caller asked for this file), once with --verbose.
        var message = total is null || frame == total
            ? $"Screenshot saved to {full}"
            : $"The run ended after {frame} of {total} frames; the screenshot of its last frame was saved to {full}";
        if (!_options.Verbose)
        {
            Console.WriteLine(message);
        }

        _world.Log.Info(message);
    }
}
