using System.Reflection;
using System.Text.Json;
using Phalanx.Engine.Content;
using Phalanx.Game.UI.Screens;
using Phalanx.Game.UI.Texts;

namespace Phalanx.Game.Tests.UI;

/// <summary>
/// Every designed Chinese text the player can see has an entry in each translated table, so a new label
/// cannot ship showing Chinese in another language unnoticed.
/// </summary>
public sealed class LanguageTableCoverageTests
{
    // Interface templates and scenes (label texts and the formats and messages their components fill) and
    // the settings whose texts screens show (perk and upgrade descriptions, weapon names), the enemy templates
    // (boss names) and the level files (survive level names). Designers write Chinese only for
    // texts meant for the player, so any string with a CJK character in these files is one.
    private static readonly string[] DesignedTextFolders = ["UI", "scenes", "Settings", "Enemies", "levels"];

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    [Fact]
    public void Every_designed_chinese_text_has_an_entry_in_every_translated_table()
    {
        var root = ContentStore.FindDefaultRoot()!;
        var languages = new ContentStore(root).LoadSettings<LanguageSettings>(LanguageSettings.RESOURCE_PATH);
        var designed = DesignedTexts(root);

        // The language row names each language in its own words: those names are never translated.
        foreach (var language in languages.Languages)
        {
            designed.Remove(language.Name);
        }

        // The table itself and the label texts the collection must find, so an empty collection fails.
        Assert.Contains("设置", designed.Keys);
        Assert.Contains("胜利 {0}   尝试 {1}", designed.Keys);
        Assert.Contains(MainScreen.LEVEL_FORMAT, designed.Keys);
        var tables = languages.Languages.Where(l => l.Table is not null).ToList();
        Assert.NotEmpty(tables);

        var missing = tables
            .SelectMany(l => designed
                .Where(d => !l.Table!.Texts.ContainsKey(d.Key))
                .Select(d => $"{l.Id}: \"{d.Key}\" ({d.Value})"))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(missing.Count == 0, "Designed texts without a translation:\n" + string.Join("\n", missing));
    }

    // Designed text -> where it was first found, for the failure message.
    private static Dictionary<string, string> DesignedTexts(string root)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        var languagesFolder = Path.Combine(root, "Settings", "Languages");
        foreach (var folder in DesignedTextFolders)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                if (file.StartsWith(languagesFolder, StringComparison.Ordinal))
                {
                    continue;
                }

                using var document = JsonDocument.Parse(File.ReadAllText(file), JsonOptions);
                Collect(document.RootElement, Path.GetRelativePath(root, file), found);
            }
        }

        // Texts and formats the game's code fills in: its constant strings.
        foreach (var field in typeof(MainScreen).Assembly.GetTypes().SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)))
        {
            if (field.IsLiteral && field.GetRawConstantValue() is string text && HasCjk(text))
            {
                found.TryAdd(text, $"{field.DeclaringType!.Name}.{field.Name}");
            }
        }

        return found;
    }

    private static void Collect(JsonElement element, string file, Dictionary<string, string> found)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    Collect(property.Value, file, found);
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    Collect(item, file, found);
                }

                break;
            case JsonValueKind.String when HasCjk(element.GetString()!):
                found.TryAdd(element.GetString()!, file);
                break;
        }
    }

    // CJK ideographs and the full-width punctuation written with them.
    private static bool HasCjk(string text) =>
        text.Any(c => c is >= '\u3000' and <= '\u9FFF' or >= '\uFF00' and <= '\uFFEF');
}
