using System.Text.Json;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;

namespace Phalanx.Game.Levels.Lighting;

/// <summary>
/// The lighting of a level scene: ambient mode, fog distances and the directional light template. In
/// content the key "kind" ("Gradient" or "Skybox") names the subclass; load with <see cref="Load"/>.
/// </summary>
public abstract class LightingSceneSettings : SettingsAsset
{
    public const string GRADIENT = "Gradient";
    public const string SKYBOX = "Skybox";

    /// <summary>"Gradient" or "Skybox": which kind of lighting the file holds.</summary>
    public string Kind { get; set; } = string.Empty;

    public AmbientMode AmbientMode { get; set; } = AmbientMode.Gradient;

    /// <summary>The level's directional light, created when the settings are applied.</summary>
    public Template? LightTemplate { get; set; }

    public bool FogEnabled { get; set; } = true;

    public FogMode FogMode { get; set; } = FogMode.Linear;

    [Range(0, 10000)]
    public float FogStart { get; set; } = 20f;

    [Range(0, 10000)]
    public float FogEnd { get; set; } = 80f;

    [Range(0, 10)]
    public float FogDensity { get; set; } = 0.02f;

    /// <summary>Sets the renderer's ambient mode and fog distances and creates the light; returns the light's object.</summary>
    public virtual SceneObject? Apply(World world)
    {
        var render = world.RenderSettings;
        render.AmbientMode = AmbientMode;
        render.FogEnabled = FogEnabled;
        render.FogMode = FogMode;
        render.FogStart = FogStart;
        render.FogEnd = FogEnd;
        render.FogDensity = FogDensity;
        return LightTemplate is null ? null : world.Instantiate(LightTemplate);
    }

    /// <summary>Loads lighting settings by path, as the subclass its "kind" names (cached like any settings).</summary>
    public static LightingSceneSettings Load(ContentStore store, string path)
    {
        string? kind = null;
        try
        {
            using var doc = JsonDocument.Parse(store.ReadText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String)
            {
                kind = k.GetString();
            }
        }
        catch (JsonException e)
        {
            throw new ContentException($"content/{path}.json", null, $"not valid JSON: {e.Message}", e);
        }

        var type = kind switch
        {
            GRADIENT => typeof(LightingSceneGradientSettings),
            SKYBOX => typeof(LightingSceneSkyboxSettings),
            _ => throw new ContentException($"content/{path}.json", "kind", $"must be \"{GRADIENT}\" or \"{SKYBOX}\""),
        };
        return (LightingSceneSettings)store.LoadSettings(path, type);
    }
}
