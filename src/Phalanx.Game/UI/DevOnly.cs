using Phalanx.Engine;

namespace Phalanx.Game.UI;

/// <summary>Removes its object at creation unless developer options are on, so cheats never reach players.</summary>
public sealed class DevOnly : Component
{
    protected override void OnCreated()
    {
        if (!DevOptions.IsEnabled(World))
        {
            SceneObject.SetActive(false);
            World.Destroy(SceneObject);
        }
    }
}
