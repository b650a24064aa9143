using Phalanx.Engine.Audio;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.Core.Utils;

/// <summary>
/// Mutes or restores the master volume following the saved sounds switch, and hands the switch to the
/// audio system, whose volume chain multiplies by it.
/// </summary>
public sealed class SoundsManager : Phalanx.Engine.Component
{
    public const string MASTER_VOLUME = "masterVolume";
    public const float MUTE_VOLUME = -79.999f;
    public const float DEFAULT_VOLUME = 0.00001f;

    private AudioMixer? _audioMixer;

    public AudioMixer AudioMixer => _audioMixer ??= AudioMixer.Of(World);

    protected override void OnBecameActive()
    {
        Apply(Saves.IsSounds.Value);
        Saves.IsSounds.OnValueChanged += Apply;
    }

    protected override void OnBecameInactive() => Saves.IsSounds.OnValueChanged -= Apply;

    private void Apply(int isSounds)
    {
        AudioMixer.SetFloat(MASTER_VOLUME, isSounds != 0 ? DEFAULT_VOLUME : MUTE_VOLUME);
        if (World.GetService<AudioSystem>() is { } audio)
        {
            audio.Enabled = isSounds != 0;
        }
    }
}
