namespace Phalanx.Engine.Audio;

/// <summary>
/// A backend that plays nothing and writes down what it was asked to play, in order, so tests can check
/// which sounds a stretch of play produced and how loud they were.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, string> _clips = new();
    private readonly Dictionary<int, string> _music = new();

    /// <param name="capacity">Records kept before the list has to grow (allocation measurements pre-size it).</param>
    public RecordingAudioBackend(int capacity = 256) => Records = new List<AudioRecord>(capacity);

    public List<AudioRecord> Records { get; }

    public IEnumerable<string> Played => Records.Where(r => r.Kind == AudioRecordKind.Play).Select(r => r.Name);

    public bool LoadClip(int clip, string name, string path, int voices)
    {
        _clips[clip] = name;
        return true;
    }

    public void PlayVoice(int clip, int voice, float volume, float pan, float pitch) =>
        Records.Add(new AudioRecord(AudioRecordKind.Play, _clips[clip], voice, volume, pan, pitch));

    public void StopVoice(int clip, int voice) => Records.Add(new AudioRecord(AudioRecordKind.Stop, _clips[clip], voice, 0f, 0f, 1f));

    public bool LoadMusic(int music, string name, string path)
    {
        _music[music] = name;
        return true;
    }

    public void PlayMusic(int music, float volume) => Records.Add(new AudioRecord(AudioRecordKind.MusicPlay, _music[music], -1, volume, 0f, 1f));

    public void SetMusicVolume(int music, float volume) => Records.Add(new AudioRecord(AudioRecordKind.MusicVolume, _music[music], -1, volume, 0f, 1f));

    public void StopMusic(int music) => Records.Add(new AudioRecord(AudioRecordKind.MusicStop, _music[music], -1, 0f, 0f, 1f));

    public void Update()
    {
    }
}
