using Phalanx.Engine.Content;

namespace Phalanx.Engine.Audio;

/// <summary>One sound of the library: its file and how it plays.</summary>
public sealed class SoundEntry : IContentValidation
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Content path of the WAV file, with its extension ("sounds/shot_pistol.wav").</summary>
    public string File { get; set; } = string.Empty;

    [Range(0, 1)]
    public float Volume { get; set; } = 1f;

    /// <summary>Copies of this sound that may sound at once; further plays are dropped until one ends.</summary>
    [Range(1, 16)]
    public int MaxVoices { get; set; } = 2;

    /// <summary>Seconds that must pass between two starts; closer plays are dropped (a crowd firing keeps a rhythm).</summary>
    [Range(0, 10)]
    public float MinInterval { get; set; }

    /// <summary>Each play's pitch is 1 ± up to this much, so repeats do not sound mechanical.</summary>
    [Range(0, 0.5)]
    public float PitchJitter { get; set; }

    /// <summary>Quieter and panned by its distance from the listener (the camera); false plays at full volume in the centre.</summary>
    public bool Positional { get; set; }

    /// <summary>When every voice is busy, a play may take the voice of a sound of lower priority.</summary>
    [Range(0, 10)]
    public int Priority { get; set; }

    public void Validate(ContentValidation validation)
    {
        validation.Require(!string.IsNullOrWhiteSpace(Name), "name", "a sound needs a name");
        validation.Require(File.EndsWith(".wav", StringComparison.OrdinalIgnoreCase), "file", $"must name a .wav file (is '{File}')");
    }
}
