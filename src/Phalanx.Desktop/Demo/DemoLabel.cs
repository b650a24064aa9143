using Phalanx.Engine;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Demo;

/// <summary>
/// The demo's title: a rounded panel with a line of text near the top of the screen, appended to the draw
/// list in the draw phase.
/// </summary>
public sealed class DemoLabel : Component, IWorldSystem
{
    public string Text { get; set; } = string.Empty;

    public float FontSize { get; set; } = 48f;

    public Color TextColor { get; set; } = Color.White;

    public Color PanelColor { get; set; } = new(0f, 0f, 0f, 0.45f);

    /// <summary>Top of the panel as a share of the screen height.</summary>
    public float Top { get; set; } = 0.05f;

    /// <summary>Panel width as a share of the screen width.</summary>
    public float Width { get; set; } = 0.5f;

    public float CornerRadius { get; set; } = 18f;

    public void Step(World world)
    {
        var screen = world.Screen;
        var width = screen.Width * Width;
        var height = FontSize * 1.6f;
        var x = (screen.Width - width) * 0.5f;
        var y = screen.Height * Top;
        var ui = world.DrawList.Ui;
        ui.Add(new UiDraw { Kind = UiDrawKind.Image, X = x, Y = y, Width = width, Height = height, Color = PanelColor, SpriteIndex = -1, FillAmount = 1f, CornerRadius = CornerRadius });
        ui.Add(new UiDraw { Kind = UiDrawKind.Text, X = x, Y = y, Width = width, Height = height, Color = TextColor, SpriteIndex = -1, Text = Text, FontSize = FontSize, Alignment = TextAlignment.Center });
    }

    protected override void OnBecameActive() => World.AddSystem(this, WorldPhase.Draw);

    protected override void OnBecameInactive() => World.RemoveSystem(this);
}
