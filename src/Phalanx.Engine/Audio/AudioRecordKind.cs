/*
 * Tells which playback call an AudioRecord holds; loads and updates have no kind.
 */
namespace Phalanx.Engine.Audio;

public enum AudioRecordKind
{
    Play,
    Stop,
    MusicPlay,
    MusicVolume,
    MusicStop,
}
