using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// The on-screen sizes, in window pixels, below which the renderer draws a built-in round mesh at a coarser
/// detail level (content/Settings/Rendering/MeshDetail): by an object's largest axis for the coarse level and
/// a sphere's tiny one, by the width of its round section for a cylinder's or cone's tiny (four-sided) one.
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

    [Tunable]
    [Range(0, 10000)]
    private float _thinBelowPixels = 6f;

    public MeshDetailSettings()
    {
    }

    public MeshDetailSettings(float coarseBelowPixels, float tinyBelowPixels, float thinBelowPixels = 6f)
    {
        _coarseBelowPixels = coarseBelowPixels;
        _tinyBelowPixels = tinyBelowPixels;
        _thinBelowPixels = thinBelowPixels;
    }

    public float CoarseBelowPixels => _coarseBelowPixels;

    public float TinyBelowPixels => _tinyBelowPixels;

    public float ThinBelowPixels => _thinBelowPixels;

    /// <summary>The detail level (0 full, 1 coarse, 2 tiny) of a sphere whose largest axis covers <paramref name="pixels"/>.</summary>
    public int LevelFor(float pixels) => pixels < _tinyBelowPixels ? 2 : pixels < _coarseBelowPixels ? 1 : 0;

    /// <summary>
    /// The detail level of a built-in round mesh whose largest axis covers <paramref name="pixels"/> and whose
    /// round section (the wider of its x and z axes) covers <paramref name="sectionPixels"/>. Only spheres take
    /// the tiny level by size: four-sided cylinders and cones show as boxes and pyramids from about 20 pixels
    /// across, so they take theirs only when thin (handles, spikes), and capsules have none.
    /// </summary>
    public int LevelFor(MeshKind kind, float pixels, float sectionPixels) => kind switch
    {
        MeshKind.Sphere => LevelFor(pixels),
        MeshKind.Cylinder or MeshKind.Cone when sectionPixels < _thinBelowPixels => 2,
        _ => Math.Min(LevelFor(pixels), 1),
    };

    public void Validate(ContentValidation validation) =>
        validation.Require(_tinyBelowPixels <= _coarseBelowPixels, "tinyBelowPixels", $"must not exceed coarseBelowPixels ({_coarseBelowPixels})");
}
