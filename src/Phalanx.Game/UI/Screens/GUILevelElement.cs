/*
 * Shows a scene name on a label and, on a click, asks SceneManagerController to load that scene
 * additively. GUILevelList sets the name after instantiating the element.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;

namespace Phalanx.Game.UI.Screens;

/// <summary>Debugging list element: loads a level scene by name on top of the loaded ones.</summary>
public sealed class GUILevelElement : Component
{
    [Tunable]
    private string _sceneName = string.Empty;

    [Tunable]
    private UiLabel? _sceneNameLabel = null;

    [Tunable]
    private UiButton? _selectButton = null;

    public string SceneName
    {
        get => _sceneName;
        set
        {
            // The field is the source of the name: the click loads from it, and activation copies
            // it to the label again.
            _sceneName = value;
            if (_sceneNameLabel.Exists())
            {
                _sceneNameLabel.Text = value;
            }
        }
    }

    public void SelectButtonHandler() =>
        SceneManagerController.Instance?.LoadScene(_sceneName, SceneMode.Additive, true, null);

    protected override void OnBecameActive()
    {
        if (_sceneNameLabel.Exists())
        {
            _sceneNameLabel.Text = _sceneName;
        }

        if (_selectButton.Exists())
        {
            _selectButton.Clicked += SelectButtonHandler;
        }
    }

    protected override void OnBecameInactive()
    {
        if (_selectButton.Exists())
        {
            // Pairs with the subscription on activation; otherwise each reactivation would add a
            // handler and one click would load several times.
            _selectButton.Clicked -= SelectButtonHandler;
        }
    }
}
