using Phalanx.Engine.Content;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// The on-screen sizes, in window pixels of an object's largest axis, below which the renderer draws a built-in
/// mesh at a coarser detail level (content/Settings/Rendering/MeshDetail).
/// </summary>
public sealed class MeshDetailSettings : IContentValidation
{
    public const string RESOURCE_PATH = "Settings/Rendering/MeshDetail";

    [Tunable]
    [Range(0, 10000)]
    private float _coarseBelowPixels = 48f;

    [Tunable]
    [Range(0, 10000)]
    private float _tinyBelowPixels = 24f;

    public MeshDetailSettings()
    {
    }

    public MeshDetailSettings(float coarseBelowPixels, float tinyBelowPixels)
    {
        _coarseBelowPixels = coarseBelowPixels;
        _tinyBelowPixels = tinyBelowPixels;
    }

    public float CoarseBelowPixels => _coarseBelowPixels;

    public float TinyBelowPixels => _tinyBelowPixels;

    /// <summary>The detail level (0 full, 1 coarse, 2 tiny) of an object covering <paramref name="pixels"/> on screen.</summary>
    public int LevelFor(float pixels) => pixels < _tinyBelowPixels ? 2 : pixels < _coarseBelowPixels ? 1 : 0;

    public void Validate(ContentValidation validation) =>
        validation.Require(_tinyBelowPixels <= _coarseBelowPixels, "tinyBelowPixels", $"must not exceed coarseBelowPixels ({_coarseBelowPixels})");
}
