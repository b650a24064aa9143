/*
 * Keeps raylib sounds and music streams under the integer ids the caller chooses, and plays, stops
 * and frees them by id. Open decides whether a device is usable and is the only way to get an
 * instance; IsReady carries the answer. A load must succeed before its id can be played, since
 * calls with an unknown id do nothing. Music also needs Update to be called regularly, because a
 * stream is decoded piece by piece while it plays. Dispose frees the loaded audio before it closes
 * the device.
 */
using Phalanx.Engine;
using Phalanx.Engine.Audio;
using Raylib_cs;

namespace Phalanx.Desktop.Platform;

/// <summary>
/// The sound device as the engine's audio backend: each clip is loaded once with an alias per voice, so
/// one clip can sound several times at once; music is streamed and loops. Without a device the game
/// runs silent (one log line) and this backend is never handed to the audio system.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Log _log;
    private readonly Dictionary<int, Sound[]> _clips = new();
    private readonly Dictionary<int, Music> _music = new();
    /// <summary>
    /// Id of the track Update feeds, or -1 for none; ids must therefore be zero or greater to be
    /// streamed.
    /// </summary>
    private int _playing = -1;

    private RaylibAudio(bool ready, Log log)
    {
        IsReady = ready;
        _log = log;
    }

    public bool IsReady { get; }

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

        return new RaylibAudio(ready, log);
    }

    /// <summary>On Linux: a sound card under /dev/snd or a sound server socket; elsewhere always true.</summary>
    public static bool MayHaveSoundDevice()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        // Only pcm* entries count, as /dev/snd can exist without a playback or capture device in
        // it.
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any())
        {
            return true;
        }

        // Without a card, sound may still go through a PulseAudio or PipeWire server, found by its
        // variable or by its socket in the runtime folder.
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))));
    }

    public static float DecibelsToLinear(float decibels) => AudioVolume.DecibelsToLinear(decibels);

    public bool LoadClip(int clip, string name, string path, int voices)
    {
        // The old clip goes first, so reusing an id leaks nothing; if the new file then fails to
        // load, the id stays empty.
        UnloadClip(clip);
        var sound = Raylib.LoadSound(path);
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Warning($"Sound {name}: {path} could not be loaded; it stays silent.");
            return false;
        }

        // Slot 0 owns the samples and the rest are aliases sharing them: voices = 4 gives one
        // sound and three aliases, and 0 or less still gives one sound.
        var all = new Sound[Math.Max(1, voices)];
        all[0] = sound;
        for (var i = 1; i < all.Length; i++)
        {
            all[i] = Raylib.LoadSoundAlias(sound);
        }

        _clips[clip] = all;
        return true;
    }

    /// <summary>
    /// Restarts the voice if it is still sounding. Pan runs from -1 (left) to 1 (right) and is
    /// turned round for the device: -1 becomes 1, 0 becomes 0.5 and 1 becomes 0.
    /// </summary>
    public void PlayVoice(int clip, int voice, float volume, float pan, float pitch)
    {
        // The unsigned comparison covers both ends of the range: a voice of -1 turns into a huge
        // number and is rejected.
        if (!_clips.TryGetValue(clip, out var voices) || (uint)voice >= (uint)voices.Length)
        {
            return;
        }

        var sound = voices[voice];
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);

        // The device's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        Raylib.SetSoundPan(sound, 0.5f - pan * 0.5f);
        Raylib.PlaySound(sound);
    }

    public void StopVoice(int clip, int voice)
    {
        if (_clips.TryGetValue(clip, out var voices) && (uint)voice < (uint)voices.Length)
        {
            Raylib.StopSound(voices[voice]);
        }
    }

    public bool LoadMusic(int music, string name, string path)
    {
        if (_music.Remove(music, out var old))
        {
            Raylib.UnloadMusicStream(old);
        }

        var stream = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(stream))
        {
            _log.Warning($"Music {name}: {path} could not be loaded; it stays silent.");
            return false;
        }

        // Music is a struct, so the flag must be set before the copy goes into the dictionary.
        stream.Looping = true;
        _music[music] = stream;
        return true;
    }

    public void PlayMusic(int music, float volume)
    {
        if (_music.TryGetValue(music, out var stream))
        {
            Raylib.SetMusicVolume(stream, volume);
            Raylib.PlayMusicStream(stream);
            _playing = music;
        }
    }

    public void SetMusicVolume(int music, float volume)
    {
        if (_music.TryGetValue(music, out var stream))
        {
            Raylib.SetMusicVolume(stream, volume);
        }
    }

    public void StopMusic(int music)
    {
        if (_music.TryGetValue(music, out var stream))
        {
            Raylib.StopMusicStream(stream);
        }

        // Stopping some other track leaves the current one being fed.
        if (_playing == music)
        {
            _playing = -1;
        }
    }

    public void Update()
    {
        if (_playing >= 0 && _music.TryGetValue(_playing, out var stream))
        {
            Raylib.UpdateMusicStream(stream);
        }
    }

    public void Dispose()
    {
        if (!IsReady)
        {
            return;
        }

        foreach (var clip in _clips.Keys.ToList())
        {
            UnloadClip(clip);
        }

        foreach (var stream in _music.Values)
        {
            Raylib.UnloadMusicStream(stream);
        }

        _music.Clear();
        Raylib.CloseAudioDevice();
    }

    private void UnloadClip(int clip)
    {
        if (!_clips.Remove(clip, out var voices))
        {
            return;
        }

        // Aliases are released before slot 0, because they point at the samples it owns.
        for (var i = voices.Length - 1; i > 0; i--)
        {
            Raylib.UnloadSoundAlias(voices[i]);
        }

        Raylib.UnloadSound(voices[0]);
    }
}
