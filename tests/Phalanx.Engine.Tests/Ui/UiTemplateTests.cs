/*
 * Builds a popup from JSON text and checks it as a live interface: layout, drawing, presses and
 * the link from the button to its target graphic. Both tests parse the same constant and
 * instantiate it beside the scene's own canvas, since the popup brings one itself. Results are
 * read from components and from the world's draw list.
 */
using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Ui;

namespace Phalanx.Engine.Tests.Ui;

public class UiTemplateTests
{
    /// <summary>
    /// Claim hangs from the bottom centre. At half scale it is 200 by 80 pixels, its left edge at
    /// 270 - 100 = 170, its bottom at 960 - 50 = 910 and its top at 830. The target graphic is
    /// named by a path that starts below the popup's root.
    /// </summary>
    private const string PopupJson = """
        {
          "name": "Popup",
          "components": [ { "type": "UiCanvas", "SortOrder": 3, "MatchWidthOrHeight": 0.5 } ],
          "children": [
            {
              "name": "Claim",
              "components": [
                { "type": "UiRect", "AnchorMin": [0.5, 1], "AnchorMax": [0.5, 1], "Pivot": [0.5, 1],
                  "AnchoredPosition": [0, -100], "SizeDelta": [400, 160] },
                { "type": "UiImage", "Color": "#FFAA00", "Sprite": "Sprites/button", "CornerRadius": 24 },
                { "type": "UiButton", "TargetGraphic": "@Claim/Icon" }
              ],
              "children": [
                {
                  "name": "Icon",
                  "components": [
                    { "type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                    { "type": "UiLabel", "Text": "领取", "FontSize": 48, "Alignment": "Center" }
                  ]
                }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void Interface_built_from_a_template_lays_out_and_takes_presses()
    {
        using var scene = new UiScene();
        var template = TemplateParser.Parse(scene.World.Content, "UI/Popup", "UI/Popup.json", PopupJson);
        var popup = scene.World.Instantiate(template);
        var button = popup.Transform.Find("Claim")!.SceneObject.GetComponent<UiButton>()!;
        var clicks = 0;
        button.Clicked += () => clicks++;

        Assert.True(scene.Driver.Press("Claim"));
        Assert.Equal(1, clicks);
        Assert.Equal("Icon", button.TargetGraphic!.Name);
        Assert.Equal(3, popup.GetComponent<UiCanvas>()!.SortOrder);

        // Half scale on 540x960 either way; bottom-centre, 100 units up.
        UiRectLayoutTests.AssertRect(new UiRectangle(170, 830, 200, 80), button.GetComponent<UiRect>()!.ScreenRect);
        // Draw commands are in screen pixels, so font size 48 arrives as 24.
        Assert.Contains(scene.World.DrawList.Ui, d => d.Kind == UiDrawKind.Text && d.Text == "领取" && d.FontSize == 24f);
        // The colour's middle byte AA is 170, hence 170 / 255 for green.
        Assert.Contains(scene.World.DrawList.Ui, d => d.Kind == UiDrawKind.Image && d.Color == new Color(1, 170 / 255f, 0));
    }

    [Fact]
    public void Pressed_tint_goes_to_the_target_graphic()
    {
        using var scene = new UiScene();
        var template = TemplateParser.Parse(scene.World.Content, "UI/Popup", "UI/Popup.json", PopupJson);
        scene.World.Instantiate(template);
        var point = scene.Driver.ScreenPointOf("Claim");

        // The pointer goes down and is not released, so the drawn frame shows the pressed state.
        scene.Host.Input.PointerDown(point);
        scene.Host.Step();

        // Taking the first match is enough, as the template holds one label and one image.
        var text = scene.World.DrawList.Ui.Find(d => d.Kind == UiDrawKind.Text);
        var image = scene.World.DrawList.Ui.Find(d => d.Kind == UiDrawKind.Image);
        var button = scene.World.FindFirst<UiButton>()!;
        // The label sets no colour and so starts white. The tint must reach it and leave the
        // button's own image as it was.
        Assert.Equal(Color.White * button.PressedTint, text.Color);
        Assert.Equal(new Color(1, 170 / 255f, 0), image.Color);
    }
}
