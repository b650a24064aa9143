using Phalanx.Engine.Content;

namespace Phalanx.Game.UI.Texts;

/// <summary>The languages offered, in the order the settings screen cycles through them; the first is the default.</summary>
public sealed class LanguageSettings : SettingsAsset, IContentValidation
{
    public const string RESOURCE_PATH = "Settings/Languages/Languages";

    public List<LanguageOption> Languages { get; set; } = new();

    public void Validate(ContentValidation validation)
    {
        validation.Require(Languages.Count > 0, "languages", "needs at least the designed texts");
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Languages.Count; i++)
        {
            validation.Require(Languages[i] is not null, $"languages[{i}]", "is missing");
            validation.Require(Languages[i] is null || ids.Add(Languages[i].Id), $"languages[{i}].id", "is listed twice");
            validation.Require(Languages[i] is null || !string.IsNullOrWhiteSpace(Languages[i].Name), $"languages[{i}].name", "a language needs its name");
        }
    }

    /// <summary>The option saved as <paramref name="id"/>; an unknown id (a removed language) is the default.</summary>
    public LanguageOption Find(string id)
    {
        foreach (var option in Languages)
        {
            if (option.Id == id)
            {
                return option;
            }
        }

        return Languages[0];
    }

    /// <summary>The option after the one saved as <paramref name="id"/>, wrapping round.</summary>
    public LanguageOption Next(string id)
    {
        var index = Languages.IndexOf(Find(id));
        return Languages[(index + 1) % Languages.Count];
    }
}
