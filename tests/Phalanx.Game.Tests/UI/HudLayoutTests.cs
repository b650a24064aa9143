using Phalanx.Engine;
using Phalanx.Engine.Ui;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;

namespace Phalanx.Game.Tests.UI;

/// <summary>
/// The shipped game screen with every part of its top bar shown at once (each level kind shows some of
/// them): in a portrait and a landscape window no two parts that can be up together cover each other.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class HudLayoutTests
{
    // One level kind shows at most one of these panels, so they only have to keep clear of the rest.
    private static readonly string[] Panels = ["SafeArea/BossPanel/Root", "SafeArea/BonusPanel/Root", "SafeArea/WaveCounter/Root"];

    private static readonly string[] Always = ["SafeArea/MoneyCounter", "SafeArea/HomeButton", "SafeArea/PauseButton", "ExpHud/PerkLevel", "ExpHud/Progress"];

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    public void The_top_bar_parts_never_overlap(int width, int height)
    {
        using var w = new ScreensWorld();
        w.World.Screen.Resize(width, height);
        var gui = w.CreateGui();
        w.Host.Step();
        gui.SetTransaction(false);
        gui.ShowScreen(ScreenTypes.Game);
        var game = gui.Screens.First(s => s.ScreenType == ScreenTypes.Game).SceneObject;
        foreach (var path in Panels.Concat(Always))
        {
            Find(game, path).SetActive(true);
        }

        w.Host.Step();
        var rects = Panels.Concat(Always).ToDictionary(p => p, p => Find(game, p).GetComponent<UiRect>()!.ScreenRect);
        foreach (var (a, b) in Pairs())
        {
            var overlap = rects[a].Intersect(rects[b]);
            Assert.True(overlap.IsEmpty, $"{width}x{height}: {a} {rects[a]} and {b} {rects[b]} overlap");
        }

        foreach (var (path, rect) in rects)
        {
            Assert.True(rect.X >= 0 && rect.XMax <= width && rect.Y >= 0 && rect.YMax <= height, $"{width}x{height}: {path} {rect} leaves the window");
        }
    }

    private static IEnumerable<(string, string)> Pairs()
    {
        var all = Panels.Concat(Always).ToList();
        for (var i = 0; i < all.Count; i++)
        {
            for (var j = i + 1; j < all.Count; j++)
            {
                if (!(Panels.Contains(all[i]) && Panels.Contains(all[j])))
                {
                    yield return (all[i], all[j]);
                }
            }
        }
    }

    private static SceneObject Find(SceneObject screen, string path) =>
        screen.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"no {path} on the game screen");
}
