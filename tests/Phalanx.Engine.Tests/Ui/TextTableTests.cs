/*
 * Tests the translation table alone and then through a label drawn in a scene. The table is keyed
 * by the designed text, and a missing or empty entry, or no table at all, gives that text back.
 * The label tests step a frame and read the draw list, so they see what is drawn as well as what
 * the label stores.
 */
using Phalanx.Engine.Ui;

namespace Phalanx.Engine.Tests.Ui;

/// <summary>The interface's one text lookup: keyed by the designed text, falling back to it.</summary>
public class TextTableTests
{
    /// <summary>
    /// The last entry is empty on purpose, to exercise the fallback.
    /// </summary>
    private static readonly Dictionary<string, string> English = new()
    {
        ["设置"] = "Settings",
        ["关卡 {0}"] = "Level {0}",
        ["空"] = "",
    };

    [Theory]
    [InlineData("设置", "Settings")]
    [InlineData("关卡 {0}", "Level {0}")]
    [InlineData("返回", "返回")] // no entry: the designed text
    [InlineData("空", "空")] // an empty entry never blanks a text
    [InlineData("", "")]
    public void Lookup_answers_the_entry_or_the_designed_text(string designed, string expected)
    {
        // Checked before a table is set, with one in use, and after null removes it again.
        var table = new TextTable();
        Assert.Equal(designed, table.Lookup(designed));

        table.Use(English);
        Assert.Equal(expected, table.Lookup(designed));

        table.Use(null);
        Assert.Equal(designed, table.Lookup(designed));
    }

    [Fact]
    public void A_label_draws_its_text_through_the_lookup_and_follows_a_change_of_table()
    {
        using var scene = new UiScene();
        var label = scene.Element("Title", null, 0, 0, 400, 100).AddComponent<UiLabel>();
        label.Text = "设置";

        Assert.Equal("设置", DrawnText(scene));

        scene.Ui.Texts.Use(English);
        Assert.Equal("Settings", DrawnText(scene));
        Assert.Equal("设置", label.Text); // the designed text stays the label's own

        label.Text = "返回";
        Assert.Equal("返回", DrawnText(scene));

        label.Text = "设置";
        scene.Ui.Texts.Use(null);
        Assert.Equal("设置", DrawnText(scene));
    }

    [Fact]
    public void A_format_is_looked_up_before_it_is_filled()
    {
        using var scene = new UiScene();
        var label = scene.Element("Level", null, 0, 0, 400, 100).AddComponent<UiLabel>();
        scene.Ui.Texts.Use(English);

        // The format finds "Level {0}" and is then filled with 7. Filled first, it would be "关卡
        // 7", which has no entry.
        label.SetText("关卡 {0}", 7);

        Assert.Equal("Level 7", label.Text);
        Assert.Equal("Level 7", DrawnText(scene));
    }

    private static string DrawnText(UiScene scene)
    {
        // The draw list reflects a change only after a frame has run.
        scene.Host.Step();
        return Assert.Single(scene.World.DrawList.Ui, d => d.Kind == Phalanx.Engine.Rendering.UiDrawKind.Text).Text!;
    }
}
