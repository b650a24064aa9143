using System.Diagnostics;
using Phalanx.Desktop.Platform;
using Phalanx.Desktop.Rendering;
using Phalanx.Engine;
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
    private int _windowedWidth;
    private int _windowedHeight;
    private int _appliedFps = TargetFps;

    public RaylibHost(LaunchOptions options, World world, string contentRoot)
    {
        _options = options;
        _windowedWidth = options.WindowWidth ?? DefaultWidth;
        _windowedHeight = options.WindowHeight ?? DefaultHeight;
        _world = world;
        _contentRoot = contentRoot;
    }

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_windowedWidth, _windowedHeight, Phalanx.Game.GameInfo.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened.");
            return 1;
        }

        try
        {
            Raylib.SetWindowMinSize(LaunchOptionsParser.MinWindowWidth, LaunchOptionsParser.MinWindowHeight);
            Raylib.SetExitKey(KeyboardKey.Null);
            using var audio = RaylibAudio.Open(_world.Log);
            using var renderer = new RaylibRenderer(_contentRoot, _world.Log);
            _world.Log.Info($"Font {Path.GetFileName(renderer.Font.Path)}: {renderer.Font.CodepointCount} characters");
            // The autoplay player, when present, stands in for the devices.
            _world.InputSource ??= new RaylibInput();
            return Loop(renderer);
        }
        finally
        {
            Raylib.CloseWindow();
        }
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

    private int Loop(RaylibRenderer renderer)
    {
        var stats = _options.BenchFrames is { } n ? new FrameStats(n) : null;
        var total = stats is null ? _options.Frames : WarmUpFrames + stats.Capacity;

        // A benchmark measures what the machine can do, so it runs without the frame limiter.
        Raylib.SetTargetFPS(stats is null ? TargetFps : 0);
        var frame = 0;
        long allocStart = 0;
        var last = Stopwatch.GetTimestamp();
        var log = _options.FrameLogPath is null ? null : new FrameLog();
        var logLast = last;
        var focused = true;
        var paused = false;
        while (!Raylib.WindowShouldClose() && !_world.QuitRequested && (total is null || frame < total))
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

            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            if (width != _world.Screen.Width || height != _world.Screen.Height)
            {
                _world.Screen.Resize(width, height);
            }

            _world.Step();
            frame++;
            if (stats is null)
            {
                ApplyFrameRate();
            }

            Raylib.BeginDrawing();
            renderer.Draw(_world.DrawList, width, height);
            if (_options.ScreenshotPath is { } path && frame == total)
            {
                SaveScreenshot(path);
            }

            Raylib.EndDrawing();
            if (log is not null)
            {
                // Frame start to frame start, presentation (and the frame limiter's wait) included.
                var now = Stopwatch.GetTimestamp();
                log.Add(Stopwatch.GetElapsedTime(logLast, now).TotalMilliseconds, _world.ObjectCount);
                logLast = now;
            }

            if (stats is not null)
            {
                var now = Stopwatch.GetTimestamp();
                if (frame == WarmUpFrames)
                {
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                }
                else if (frame > WarmUpFrames)
                {
                    stats.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                }

                last = now;
            }
        }

        if (stats is not null)
        {
            stats.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocStart;
            Console.WriteLine(stats.Format());
        }

        log?.Write(_options.FrameLogPath!);
        return 0;
    }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }
    }

    private void SaveScreenshot(string path)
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

        _world.Log.Info($"Screenshot saved to {full}");
    }
}
