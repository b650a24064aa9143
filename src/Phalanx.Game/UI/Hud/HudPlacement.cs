using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Ui;

namespace Phalanx.Game.UI.Hud;

/// <summary>Puts interface elements over world points: the level camera projects, the root surface's scale converts.</summary>
internal static class HudPlacement
{
    /// <summary>The camera that draws the level: the squad's camera rig, else the first camera.</summary>
    public static CameraComponent? LevelCamera(World world)
    {
        var rig = SquadLookup.Squad(world)?.CameraController?.Camera;
        return rig.Exists() ? rig : world.FindFirst<CameraComponent>();
    }

    /// <summary>
    /// Moves the element's pivot onto the world point (plus an offset in canvas units). False, and nothing
    /// moved, when the point is behind the camera.
    /// </summary>
    public static bool Place(UiRect rect, CameraComponent camera, Vector3 world, Vector2 offset)
    {
        var screen = camera.WorldToScreen(world);
        if (float.IsNaN(screen.X) || screen.Z <= 0f)
        {
            return false;
        }

        var scale = ScaleFactor(rect);
        rect.SetPivotPosition((new Vector2(screen.X, screen.Y) / scale) + offset);
        return true;
    }

    private static float ScaleFactor(UiRect rect)
    {
        var root = GUIManager.Instance?.RootCanvas;
        var scale = root.Exists() ? root!.ScaleFactor : rect.Canvas?.ScaleFactor ?? 1f;
        return scale > 0f ? scale : 1f;
    }
}
