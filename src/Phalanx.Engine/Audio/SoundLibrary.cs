using Phalanx.Engine.Content;

namespace Phalanx.Engine.Audio;

/// <summary>Every sound and piece of music a game can play, and the rules shared by all of them.</summary>
public sealed class SoundLibrary : SettingsAsset, IContentValidation
{
    /// <summary>Voices of all sounds together; a mobile-sized mix stays clear with a couple of dozen.</summary>
    [Range(1, 64)]
    public int TotalVoices { get; set; } = 24;

    /// <summary>Up to this distance from the listener a positional sound plays at full volume.</summary>
    [Range(0, 10000)]
    public float FullVolumeDistance { get; set; } = 30f;

    /// <summary>From this distance on a positional sound is silent (and not played at all).</summary>
    [Range(0, 10000)]
    public float SilentDistance { get; set; } = 80f;

    /// <summary>How far to the side a positional sound may pan, 0 (never) to 1 (fully).</summary>
    [Range(0, 1)]
    public float PanWidth { get; set; } = 0.5f;

    public List<SoundEntry> Sounds { get; set; } = new();

    public List<MusicEntry> Music { get; set; } = new();

    public void Validate(ContentValidation validation)
    {
        validation.Require(SilentDistance > FullVolumeDistance, "silentDistance", $"must be greater than fullVolumeDistance ({FullVolumeDistance})");
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Sounds.Count; i++)
        {
            validation.Require(Sounds[i] is null || names.Add(Sounds[i].Name), $"sounds[{i}].name", $"'{Sounds[i]?.Name}' is listed twice");
        }

        for (var i = 0; i < Music.Count; i++)
        {
            validation.Require(Music[i] is null || names.Add(Music[i].Name), $"music[{i}].name", $"'{Music[i]?.Name}' is listed twice");
        }
    }
}
