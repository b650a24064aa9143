using Phalanx.Engine.Ui;

namespace Phalanx.Game.Core.Utils;

/// <summary>Fades every interface graphic of its object and children: each keeps its colour and takes the alpha.</summary>
public sealed class FadeHierarchy : Phalanx.Engine.Component
{
    private readonly List<UiGraphic> _graphics = new();

    public void SetAlpha(float alpha)
    {
        _graphics.Clear();
        SceneObject.GetComponentsInChildren(_graphics, includeInactive: true);
        foreach (var graphic in _graphics)
        {
            graphic.Alpha = alpha;
        }
    }
}
