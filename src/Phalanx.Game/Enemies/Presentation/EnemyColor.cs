using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;

namespace Phalanx.Game.Enemies.Presentation;

/// <summary>Switches a model to its death colour on request (an animation event or designer data may call it).</summary>
public class EnemyColor : Component
{
    [Tunable]
    private Color _colorEnd = new(0.25f, 0.25f, 0.25f);

    private readonly List<MeshRenderer> _renderers = new();

    public Color ColorEnd
    {
        get => _colorEnd;
        set => _colorEnd = value;
    }

    public void DeathChangeColor()
    {
        if (_renderers.Count == 0)
        {
            SceneObject.GetComponentsInChildren(_renderers, true);
        }

        // Tints multiply the shared colour; dividing it out shows exactly the death colour.
        foreach (var renderer in _renderers)
        {
            var shared = renderer.Material.Color;
            renderer.ColorOverride = new Color(Divide(_colorEnd.R, shared.R), Divide(_colorEnd.G, shared.G), Divide(_colorEnd.B, shared.B), Divide(_colorEnd.A, shared.A));
        }
    }

    protected override void OnBeforeFirstFrame() => SceneObject.GetComponentsInChildren(_renderers, true);

    private static float Divide(float wanted, float shared) => shared > 1e-4f ? wanted / shared : 1f;
}
