using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.UI.Texts;

/// <summary>
/// Keeps the interface's text lookup on the language saved in "LANGUAGE_KEY": chosen at start and again
/// whenever the saved value changes (the settings screen). A world without content, or whose language list
/// cannot be read, keeps the designed texts.
/// </summary>
public sealed class GameLanguage
{
    private readonly World _world;
    private readonly LanguageSettings? _settings;

    private GameLanguage(World world, LanguageSettings? settings)
    {
        _world = world;
        _settings = settings;
    }

    /// <summary>The languages offered (null without content).</summary>
    public LanguageSettings? Settings => _settings;

    /// <summary>The language in use.</summary>
    public LanguageOption? Current => _settings?.Find(Saves.Language.Value);

    /// <summary>Registers the world's language keeper and applies the saved choice; needs <see cref="Saves"/> initialised.</summary>
    public static GameLanguage Install(World world)
    {
        if (world.GetService<GameLanguage>() is { } existing)
        {
            return existing;
        }

        LanguageSettings? settings = null;
        if (world.Content.Root is not null && world.Content.Exists(LanguageSettings.RESOURCE_PATH))
        {
            try
            {
                settings = world.Content.LoadSettings<LanguageSettings>(LanguageSettings.RESOURCE_PATH);
            }
            catch (ContentException e)
            {
                world.Log.Error($"The language list cannot be read, the designed texts stay: {e.Message}");
            }
        }

        var language = new GameLanguage(world, settings);
        world.SetService(language);
        Saves.Language.OnValueChanged += _ => language.Apply();
        language.Apply();
        return language;
    }

    /// <summary>Saves the next language of the list (the settings screen's button); the table follows at once.</summary>
    public void ChooseNext()
    {
        if (_settings is not null)
        {
            Saves.Language.Value = _settings.Next(Saves.Language.Value).Id;
        }
    }

    private void Apply()
    {
        var table = Current?.Table;
        UiSystem.Install(_world).Texts.Use(table?.Texts);
    }
}
