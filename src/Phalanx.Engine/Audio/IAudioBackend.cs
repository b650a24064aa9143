namespace Phalanx.Engine.Audio;

/// <summary>
/// What plays the sounds: the desktop's sound device, a recorder in tests, or nothing. The audio system
/// decides what plays, on which voice and how loud; a backend only carries that out. Clips and music are
/// numbered by the system; every call on the hot path passes numbers only, so nothing is allocated.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Prepares a short clip with this many voices that can sound at once; false when it cannot be used.</summary>
    bool LoadClip(int clip, string name, string path, int voices);

    /// <summary>Starts the clip on one of its voices (cutting what that voice played). Volume 0..1, pan -1 (left) to 1 (right).</summary>
    void PlayVoice(int clip, int voice, float volume, float pan, float pitch);

    void StopVoice(int clip, int voice);

    /// <summary>Prepares a looping, streamed piece of music; false when it cannot be used.</summary>
    bool LoadMusic(int music, string name, string path);

    void PlayMusic(int music, float volume);

    void SetMusicVolume(int music, float volume);

    void StopMusic(int music);

    /// <summary>Once per frame: keeps streamed music fed.</summary>
    void Update();
}
