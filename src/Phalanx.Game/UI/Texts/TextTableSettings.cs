using Phalanx.Engine.Content;

namespace Phalanx.Game.UI.Texts;

/// <summary>One language's texts, keyed by the designed text (formats keyed as formats: "关卡 {0}").</summary>
public sealed class TextTableSettings : SettingsAsset, IContentValidation
{
    public Dictionary<string, string> Texts { get; set; } = new(StringComparer.Ordinal);

    public void Validate(ContentValidation validation)
    {
        foreach (var (designed, text) in Texts)
        {
            validation.Require(!string.IsNullOrEmpty(text), $"texts.{designed}", "is empty; leave the entry out to show the designed text");
            validation.Require(Placeholders(designed) == Placeholders(text), $"texts.{designed}", "must fill the same places ({0}, {1}, ...) as the designed text");
        }
    }

    // The places a format fills, as a sorted list, so a translation that drops or adds one is caught on load
    // instead of showing a format error in play.
    private static string Placeholders(string text)
    {
        var found = new SortedSet<int>();
        for (var i = 0; i + 2 < text.Length; i++)
        {
            if (text[i] == '{' && char.IsAsciiDigit(text[i + 1]) && text[i + 2] == '}')
            {
                found.Add(text[i + 1] - '0');
            }
        }

        return string.Join(",", found);
    }
}
