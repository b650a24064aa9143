/*
 * Checks what the UI puts into World.DrawList.Ui in a frame: the order of entries, clip pairs,
 * combined alpha and sizes in pixels. Most tests build elements in canvas units, call Host.Step to
 * fill the list, then read its entries by position, so the order of creation matters to the
 * indexes used. On the default screen, canvas units are halved to give pixels. DrawnSprites turns
 * the list into names for the order test.
 */
using System.Numerics;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Ui;

namespace Phalanx.Engine.Tests.Ui;

public class UiDrawTests
{
    [Fact]
    public void Draws_go_back_to_front_canvases_by_sort_order_parents_before_children()
    {
        using var scene = new UiScene();
        // The popup canvas is made before the background one, so creation order alone would give
        // the wrong result. The default canvas has to fall between -5 and 10.
        var popup = scene.AddCanvas("Popup", 10);
        var background = scene.AddCanvas("Background", -5);
        scene.Image("Dialog", popup.SceneObject, 0, 0, 100, 100);
        var panel = scene.Image("Panel", null, 0, 0, 100, 100);
        scene.Image("First", panel.SceneObject, 0, 0, 10, 10);
        scene.Image("Second", panel.SceneObject, 0, 0, 10, 10);
        scene.Image("Sky", background.SceneObject, 0, 0, 100, 100);
        // Moves "Second" in front of "First" in the sibling list. It is then drawn earlier, and so
        // lies underneath.
        panel.SceneObject.Transform.GetChild(1).SetSiblingIndex(0);

        scene.Host.Step();

        Assert.Equal(["Sky", "Panel", "Second", "First", "Dialog"], DrawnSprites(scene));
    }

    /// <summary>
    /// The viewport's own image is drawn before the clip is pushed, so the mask does not cut it.
    /// The pop must come before "After", or that sibling would be clipped too.
    /// </summary>
    [Fact]
    public void Mask_pushes_a_clip_around_its_children_only()
    {
        using var scene = new UiScene();
        var viewport = scene.Image("Viewport", null, 100, 200, 400, 600);
        viewport.SceneObject.AddComponent<UiMask>();
        scene.Image("Row", viewport.SceneObject, 0, 0, 400, 100);
        scene.Image("After", null, 0, 0, 10, 10);

        scene.Host.Step();
        var draws = scene.World.DrawList.Ui;

        Assert.Equal([UiDrawKind.Image, UiDrawKind.PushClip, UiDrawKind.Image, UiDrawKind.PopClip, UiDrawKind.Image], draws.Select(d => d.Kind));
        // The clip is in pixels: 400x600 units at (100,200) become 200x300 at (50,100).
        Assert.Equal((50f, 100f, 200f, 300f), (draws[1].X, draws[1].Y, draws[1].Width, draws[1].Height));
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_hidden_elements_are_not_drawn()
    {
        using var scene = new UiScene();
        var screen = scene.Element("Screen", null, 0, 0, 1080, 1920);
        screen.AddComponent<UiGroup>().Alpha = 0.5f;
        var inner = scene.Element("Inner", screen, 0, 0, 1080, 1920);
        inner.AddComponent<UiGroup>().Alpha = 0.5f;
        scene.Image("Icon", inner, 0, 0, 100, 100, new Color(1, 1, 1, 0.8f));
        // One image has its object inactive, the next only its component disabled. Either is
        // enough to keep it out of the list.
        scene.Image("Off", inner, 0, 0, 100, 100).SceneObject.SetActive(false);
        scene.Image("Disabled", inner, 0, 0, 100, 100).Enabled = false;

        scene.Host.Step();

        var draw = Assert.Single(scene.World.DrawList.Ui);
        // Both groups and the image's own colour multiply: 0.5 * 0.5 * 0.8 = 0.2.
        Assert.Equal(0.2f, draw.Color.A, 5);

        // At zero alpha the subtree leaves the draw list altogether, rather than being drawn fully
        // transparent.
        screen.GetComponent<UiGroup>()!.Alpha = 0f;
        scene.Host.Step();
        Assert.Empty(scene.World.DrawList.Ui);
    }

    [Fact]
    public void Image_and_label_carry_their_settings_in_pixels()
    {
        using var scene = new UiScene();
        var bar = scene.Image("Bar", null, 100, 100, 600, 40, Color.Green);
        bar.Sprite = "Sprites/bar";
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        bar.CornerRadius = 20;
        var label = scene.Element("Hp", null, 100, 200, 600, 80).AddComponent<UiLabel>();
        label.SetText("{0}/{1} 生命值", 0, 1000f);
        label.FontSize = 48;
        label.Alignment = TextAlignment.Left;

        scene.Host.Step();
        var image = scene.World.DrawList.Ui[0];
        var text = scene.World.DrawList.Ui[1];

        Assert.Equal((UiDrawKind.Image, 50f, 50f, 300f, 20f), (image.Kind, image.X, image.Y, image.Width, image.Height));
        Assert.Equal("Sprites/bar", scene.World.DrawList.TexturePaths[image.SpriteIndex]);
        // Lengths such as the corner radius are scaled, 20 to 10, but the fill amount is a
        // fraction and stays as set.
        Assert.Equal((0.25f, 10f, Color.Green), (image.FillAmount, image.CornerRadius, image.Color));
        Assert.Equal((UiDrawKind.Text, "0/1000 生命值", 24f, TextAlignment.Left), (text.Kind, text.Text, text.FontSize, text.Alignment));
    }

    [Fact]
    public void Fill_amount_is_clamped()
    {
        var image = new UiImage { FillAmount = 1.5f };
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -1f;
        Assert.Equal(0f, image.FillAmount);
        // NaN needs a rule of its own, because Math.Clamp would hand it back unchanged. Here it
        // counts as empty.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void Element_scaled_to_zero_draws_nothing_and_cannot_be_pressed()
    {
        using var scene = new UiScene();
        var log = new List<string>();
        var button = scene.Button("Play", null, 0, 0, 400, 400, log);
        // A zero scale leaves the button no area on screen, so Press finds nothing to aim at and
        // returns false.
        button.GetComponent<UiRect>()!.Scale = Vector2.Zero;

        Assert.False(scene.Driver.Press("Play"));
        Assert.Empty(scene.World.DrawList.Ui);
    }

    private static List<string> DrawnSprites(UiScene scene)
    {
        // Names stand in for sprites so the order reads plainly.
        var names = new List<string>();
        // Sets the sprite on the images, then steps again, because the list from an earlier frame
        // still holds the old sprites. Call it only for scenes that draw nothing but images: each
        // entry's SpriteIndex is looked up, which has no meaning for clips or text.
        foreach (var image in scene.World.FindAll<UiImage>())
        {
            image.Sprite = image.Name;
        }

        scene.Host.Step();
        foreach (var d in scene.World.DrawList.Ui)
        {
            names.Add(scene.World.DrawList.TexturePaths[d.SpriteIndex]);
        }

        return names;
    }
}
