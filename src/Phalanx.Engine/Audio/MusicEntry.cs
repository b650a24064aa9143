using Phalanx.Engine.Content;

namespace Phalanx.Engine.Audio;

/// <summary>One looping piece of music of the library.</summary>
public sealed class MusicEntry : IContentValidation
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Content path of the WAV file, with its extension.</summary>
    public string File { get; set; } = string.Empty;

    [Range(0, 1)]
    public float Volume { get; set; } = 0.5f;

    public void Validate(ContentValidation validation)
    {
        validation.Require(!string.IsNullOrWhiteSpace(Name), "name", "a piece of music needs a name");
        validation.Require(File.EndsWith(".wav", StringComparison.OrdinalIgnoreCase), "file", $"must name a .wav file (is '{File}')");
    }
}
