using System.Numerics;
using Phalanx.Engine.Content;

namespace Phalanx.Engine.Audio;

/// <summary>
/// Plays the sounds of a world. It owns the decisions: which voice a play takes, which plays are dropped
/// (per-sound voice limits and minimum spacing, the total voice limit), and how loud each play is:
/// the sound's own volume × the mixer's master level × the sound switch × the session mute × the fall with
/// distance from the listener (the drawing camera). A backend carries the result out; without one the
/// bookkeeping still runs, so a silent game behaves like a loud one. Playing allocates nothing.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    /// <summary>The mixer parameter (decibels) that scales everything.</summary>
    public const string MasterVolumeParameter = "masterVolume";

    private readonly World _world;
    private readonly Dictionary<string, int> _soundsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _musicByName = new(StringComparer.Ordinal);

    // A random source of its own: pitch variation must not shift the game's random sequence.
    private readonly GameRandom _random;
    private SoundClip[] _clips = [];
    private MusicEntry[] _music = [];
    private bool[] _clipLoaded = [];
    private bool[] _musicLoaded = [];
    private SoundLibrary _library = new();
    private IAudioBackend? _backend;
    private Vector3 _listener;
    private Vector3 _listenerRight = Vector3.UnitX;
    private bool _hasListener;
    private float _master = 1f;
    private bool _enabled = true;
    private bool _muted;
    private int _currentMusic = -1;

    private AudioSystem(World world)
    {
        _world = world;
        _random = new GameRandom(unchecked(world.Random.Seed * 31 + 7));
        var mixer = AudioMixer.Of(world);
        if (mixer.TryGetFloat(MasterVolumeParameter, out var db))
        {
            _master = AudioVolume.DecibelsToLinear(db);
        }

        mixer.ParameterChanged += OnMixerParameter;
    }

    /// <summary>The player's sound switch; off silences every sound and the music.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            RefreshMusicVolume();
        }
    }

    /// <summary>Silence for this run only (a quiet test or recording run), leaving the saved switch alone.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            RefreshMusicVolume();
        }
    }

    /// <summary>The mixer's master level as a factor 0..1.</summary>
    public float MasterVolume => _master;

    /// <summary>Master × switch × mute: what every sound is multiplied by before its own volume and distance.</summary>
    public float Gain => _enabled && !_muted ? _master : 0f;

    public SoundLibrary Library => _library;

    /// <summary>Whether a camera was drawn last frame; without one positional sounds play at full volume.</summary>
    public bool HasListener => _hasListener;

    /// <summary>Where the drawing camera stood last frame: the point positional sounds are heard from.</summary>
    public Vector3 ListenerPosition => _listener;

    public IAudioBackend? Backend => _backend;

    public MusicId CurrentMusic => new(_currentMusic);

    /// <summary>Plays that reached a voice.</summary>
    public int PlayedCount { get; private set; }

    /// <summary>Plays refused by a voice limit or the minimum spacing.</summary>
    public int DroppedCount { get; private set; }

    /// <summary>Plays skipped because they would not be heard (switch off, muted, too far).</summary>
    public int SilentCount { get; private set; }

    /// <summary>Voices sounding now, all sounds together.</summary>
    public int ActiveVoices => CountBusy(_world.Time.UnscaledTime);

    /// <summary>The audio system of a world, installed on first use.</summary>
    public static AudioSystem Install(World world)
    {
        if (world.GetService<AudioSystem>() is { } existing)
        {
            return existing;
        }

        var system = new AudioSystem(world);
        world.SetService(system);

        // The draw phase: the camera of this frame is known by then.
        world.AddSystem(system, WorldPhase.Draw);
        return system;
    }

    /// <summary>Loads the library file (a content path such as "sounds/library") and every file it names.</summary>
    public void Load(string resourcePath) => Load(_world.Content.LoadSettings<SoundLibrary>(resourcePath));

    public void Load(SoundLibrary library)
    {
        StopMusic();
        var clips = new SoundClip[library.Sounds.Count];
        _soundsByName.Clear();
        _musicByName.Clear();
        for (var i = 0; i < clips.Length; i++)
        {
            var entry = library.Sounds[i];
            clips[i] = new SoundClip(entry, ReadInfo(entry.File).Duration);
            _soundsByName[entry.Name] = i;
        }

        for (var i = 0; i < library.Music.Count; i++)
        {
            ReadInfo(library.Music[i].File);
            _musicByName[library.Music[i].Name] = i;
        }

        _library = library;
        _clips = clips;
        _music = library.Music.ToArray();
        _clipLoaded = new bool[_clips.Length];
        _musicLoaded = new bool[_music.Length];
        LoadIntoBackend();
    }

    /// <summary>Hands the sounds to a backend (the sound device, a recorder); null plays nothing.</summary>
    public void SetBackend(IAudioBackend? backend)
    {
        StopMusic();
        _backend = backend;
        LoadIntoBackend();
    }

    public SoundId Find(string name) => _soundsByName.TryGetValue(name, out var i) ? new SoundId(i) : SoundId.None;

    public MusicId FindMusic(string name) => _musicByName.TryGetValue(name, out var i) ? new MusicId(i) : MusicId.None;

    /// <summary>Length in seconds at pitch 1; 0 for an unknown sound.</summary>
    public float Duration(SoundId id) => id.IsValid && id.Index < _clips.Length ? _clips[id.Index].Duration : 0f;

    /// <summary>Plays at full volume in the centre (interface sounds, jingles).</summary>
    public bool Play(SoundId id) => PlayAt(id, null);

    /// <summary>Plays at a place in the world; a positional sound fades with its distance from the camera.</summary>
    public bool Play(SoundId id, Vector3 position) => PlayAt(id, position);

    public void PlayMusic(MusicId id)
    {
        if (!id.IsValid || id.Index >= _music.Length || id.Index == _currentMusic)
        {
            return;
        }

        StopMusic();
        _currentMusic = id.Index;
        if (_musicLoaded[id.Index])
        {
            _backend!.PlayMusic(id.Index, MusicVolume(id.Index));
        }
    }

    public void StopMusic()
    {
        if (_currentMusic >= 0 && _currentMusic < _musicLoaded.Length && _musicLoaded[_currentMusic])
        {
            _backend!.StopMusic(_currentMusic);
        }

        _currentMusic = -1;
    }

    void IWorldSystem.Step(World world)
    {
        var draw = world.DrawList;
        _hasListener = draw.HasCamera;
        if (_hasListener)
        {
            _listener = draw.CameraPosition;
            _listenerRight = Vector3.Transform(Vector3.UnitX, draw.CameraRotation);
        }

        _backend?.Update();
    }

    private bool PlayAt(SoundId id, Vector3? position)
    {
        if (!id.IsValid || id.Index >= _clips.Length)
        {
            return false;
        }

        var clip = _clips[id.Index];
        var entry = clip.Entry;
        var now = _world.Time.UnscaledTime;
        if (now - clip.LastStart < entry.MinInterval)
        {
            DroppedCount++;
            return false;
        }

        var volume = entry.Volume * Gain;
        var pan = 0f;
        if (entry.Positional && position is { } at && _hasListener)
        {
            var offset = at - _listener;
            var distance = offset.Length();
            volume *= AudioVolume.DistanceGain(distance, _library.FullVolumeDistance, _library.SilentDistance);
            if (distance > 1e-4f)
            {
                pan = Math.Clamp(Vector3.Dot(offset / distance, _listenerRight) * _library.PanWidth, -1f, 1f);
            }
        }

        if (volume < AudioVolume.Inaudible)
        {
            SilentCount++;
            return false;
        }

        var voice = clip.FreeVoice(now);
        if (voice < 0 || (CountBusy(now) >= _library.TotalVoices && !StealVoice(entry.Priority, now)))
        {
            DroppedCount++;
            return false;
        }

        var pitch = entry.PitchJitter > 0f ? 1f + _random.Range(-entry.PitchJitter, entry.PitchJitter) : 1f;
        clip.LastStart = now;
        clip.VoiceStarts[voice] = now;
        clip.VoiceEnds[voice] = now + clip.Duration / pitch;
        PlayedCount++;
        if (_clipLoaded[id.Index])
        {
            _backend!.PlayVoice(id.Index, voice, volume, pan, pitch);
        }

        return true;
    }

    private int CountBusy(double now)
    {
        var busy = 0;
        foreach (var clip in _clips)
        {
            busy += clip.BusyVoices(now);
        }

        return busy;
    }

    /// <summary>Stops the oldest voice of the lowest priority below <paramref name="priority"/>; false when there is none.</summary>
    private bool StealVoice(int priority, double now)
    {
        int bestClip = -1, bestVoice = -1;
        for (var c = 0; c < _clips.Length; c++)
        {
            var clip = _clips[c];
            if (clip.Entry.Priority >= priority)
            {
                continue;
            }

            for (var v = 0; v < clip.VoiceEnds.Length; v++)
            {
                if (clip.VoiceEnds[v] <= now)
                {
                    continue;
                }

                if (bestClip < 0 || clip.Entry.Priority < _clips[bestClip].Entry.Priority
                    || (clip.Entry.Priority == _clips[bestClip].Entry.Priority && clip.VoiceStarts[v] < _clips[bestClip].VoiceStarts[bestVoice]))
                {
                    bestClip = c;
                    bestVoice = v;
                }
            }
        }

        if (bestClip < 0)
        {
            return false;
        }

        _clips[bestClip].VoiceEnds[bestVoice] = now;
        if (_clipLoaded[bestClip])
        {
            _backend!.StopVoice(bestClip, bestVoice);
        }

        return true;
    }

    private float MusicVolume(int index) => _music[index].Volume * Gain;

    private void RefreshMusicVolume()
    {
        if (_currentMusic >= 0 && _musicLoaded[_currentMusic])
        {
            _backend!.SetMusicVolume(_currentMusic, MusicVolume(_currentMusic));
        }
    }

    private void OnMixerParameter(string name, float value)
    {
        if (name == MasterVolumeParameter)
        {
            _master = AudioVolume.DecibelsToLinear(value);
            RefreshMusicVolume();
        }
    }

    private WavInfo ReadInfo(string file)
    {
        var path = _world.Content.ResolvePath(file, ".wav");
        if (!File.Exists(path))
        {
            throw new ContentException("content/" + file, null, "file not found");
        }

        try
        {
            return WavInfo.Read(path);
        }
        catch (InvalidDataException e)
        {
            throw new ContentException("content/" + file, null, e.Message, e);
        }
    }

    private void LoadIntoBackend()
    {
        for (var i = 0; i < _clips.Length; i++)
        {
            var entry = _clips[i].Entry;
            _clipLoaded[i] = _backend is not null && _backend.LoadClip(i, entry.Name, _world.Content.ResolvePath(entry.File, ".wav"), entry.MaxVoices);
        }

        for (var i = 0; i < _music.Length; i++)
        {
            _musicLoaded[i] = _backend is not null && _backend.LoadMusic(i, _music[i].Name, _world.Content.ResolvePath(_music[i].File, ".wav"));
        }
    }
}
