using Phalanx.Game.UI;

namespace Phalanx.Game.Tests.UI.Fixtures;

/// <summary>A screen that writes its set-up, tear-down and shows into a shared journal.</summary>
public sealed class ProbeScreen : GUIScreen
{
    public List<string> Journal { get; set; } = new();

    public int ShowCount { get; private set; }

    public override void Show(IData? data)
    {
        ShowCount++;
        Journal.Add($"show {ScreenType}");
    }

    protected override void OnBecameActive() => Journal.Add($"up {ScreenType}");

    protected override void OnBecameInactive() => Journal.Add($"down {ScreenType}");
}
