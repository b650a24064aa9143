using Phalanx.Engine;
using Raylib_cs;

namespace Phalanx.Desktop.Platform;

/// <summary>The sound device and its master volume in decibels. Without a device the game runs silent.</summary>
internal sealed class RaylibAudio : IDisposable
{
    public const float MinimumDecibels = -80f;
    private float _masterVolumeDecibels;

    private RaylibAudio(bool ready) => IsReady = ready;

    public bool IsReady { get; }

    /// <summary>0 dB is full volume; -80 dB and below is silence; above 0 is clamped.</summary>
    public float MasterVolumeDecibels
    {
        get => _masterVolumeDecibels;
        set
        {
            _masterVolumeDecibels = Math.Clamp(value, MinimumDecibels, 0f);
            if (IsReady)
            {
                Raylib.SetMasterVolume(DecibelsToLinear(_masterVolumeDecibels));
            }
        }
    }

    public static RaylibAudio Open(Log log)
    {
        // Probing ALSA without a card prints dozens of lines from the native library; look first.
        var ready = MayHaveSoundDevice();
        if (ready)
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }

        if (!ready)
        {
            log.Warning("No sound device: the game runs silent.");
        }

        return new RaylibAudio(ready) { MasterVolumeDecibels = 0f };
    }

    /// <summary>On Linux: a sound card under /dev/snd or a sound server socket; elsewhere always true.</summary>
    public static bool MayHaveSoundDevice()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any())
        {
            return true;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))));
    }

    public static float DecibelsToLinear(float decibels) =>
        decibels <= MinimumDecibels ? 0f : MathF.Pow(10f, Math.Min(decibels, 0f) / 20f);

    public void Dispose()
    {
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
