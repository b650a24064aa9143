/*
 * Instantiates the element template under its own object for each configured scene name, then
 * arranges the layout; without a template it builds nothing.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;

namespace Phalanx.Game.UI.Screens;

/// <summary>Debugging level loader: one element per designer-listed level scene, built once.</summary>
public sealed class GUILevelList : Component
{
    [Tunable]
    private Template? _elementTemplate = null;

    [Tunable]
    private List<string> _sceneNames = new();

    protected override void OnCreated()
    {
        if (_elementTemplate is null)
        {
            return;
        }

        foreach (var sceneName in _sceneNames)
        {
            var element = World.Instantiate(_elementTemplate, SceneObject).GetComponent<GUILevelElement>();
            if (element is not null)
            {
                // The setter also refreshes the label, so the order of activation and naming does
                // not matter.
                element.SceneName = sceneName;
            }
        }

        GetComponent<UiLayoutGroup>()?.Arrange();
    }
}
