/*
 * Feeds damaged text to the content loaders and expects an orderly refusal. Each fuzz test loads a
 * good file with Mutations.Corpus, has Mutations.Run call back with damaged bytes, and counts the
 * refusals. An accepted case is fine, since some damage leaves a valid file, but an exception
 * other than the expected one escapes the callback and fails the test. The final count guards
 * against a run whose damage hardly ever matters. The theories replay single inputs with a known
 * answer.
 */
using System.Text;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Core.Remote;
using Phalanx.Game.Economy.Rewards;
using Phalanx.Game.Levels.Checking;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.Tests.Squad.Fixtures;

namespace Phalanx.Game.Tests.Fuzz;

/// <summary>
/// Damaged copies of designer files and of a server answer: a level file through the level check, a
/// settings asset, a template, and the remote configuration answer. None throws past its refusal, and each
/// refusal names the file and, where the format has them, the line or the field.
/// </summary>
public sealed class ContentFuzzTests
{
    /// <summary>
    /// Each fuzz test asks for more than Cases / 3 refusals, so with 300 cases at least 101 have to
    /// be refused.
    /// </summary>
    private const int Cases = 300;

    [Fact]
    public void A_damaged_level_file_is_refused_line_by_line_by_the_check()
    {
        using var world = new World(new WorldOptions { Seed = 1, ContentRoot = SquadDataWorld.ContentRoot, ComponentAssemblies = [typeof(GameInfo).Assembly] });
        var store = world.Content;
        var good = Mutations.Corpus("Level_04.json");
        // The undamaged file must pass first; otherwise the refusals below could come from the
        // file itself and not from the damage.
        Assert.Empty(LevelFileValidator.ValidateLevelText(store, "levels/Level_04", Encoding.UTF8.GetString(good)));
        var refused = 0;
        Mutations.Run(Mutations.Of(good, text: true), 31, Cases, (bytes, i) =>
        {
            // Decoding replaces bytes that are not valid UTF-8 with a substitute character and
            // does not throw, so such damage reaches the check as odd text.
            var errors = LevelFileValidator.ValidateLevelText(store, "levels/Level_04", Encoding.UTF8.GetString(bytes));
            // Counts a damaged file once, however many errors it gives.
            refused += errors.Count > 0 ? 1 : 0;
            foreach (var error in errors)
            {
                Assert.Contains("Level_04.json", error.File, StringComparison.Ordinal);
                // Lines and columns count from 1, so a 0 would mean that the position was never
                // found.
                Assert.True(error.Line >= 1 && error.Column >= 1, $"case {i}: '{error}' has no line");
                Assert.False(string.IsNullOrWhiteSpace(error.Message), $"case {i}: an error without a message");
            }
        });

        Assert.True(refused > Cases / 3, $"only {refused} of {Cases} refused");
    }

    /// <summary>
    /// Found by the fuzz run: a delimiter where a value belongs made the position index of the level check
    /// loop forever, growing its table until the process died.
    /// </summary>
    [Theory]
    [InlineData("[}")]
    [InlineData("{ \"grid\": [ / ] }")]
    [InlineData("{ \"legend\": { \"#\": } }")]
    [InlineData("file:Regressions/level-delimiter-loop.json")]
    public void A_delimiter_where_a_value_belongs_is_refused_at_once(string text)
    {
        using var world = new World(new WorldOptions { Seed = 1, ContentRoot = SquadDataWorld.ContentRoot, ComponentAssemblies = [typeof(GameInfo).Assembly] });
        if (text.StartsWith("file:", StringComparison.Ordinal))
        {
            // Rows are either the text itself or, after the prefix, the name of a stored corpus
            // file. Here only Regressions/level-delimiter-loop.json is left once the five
            // characters of the prefix are cut.
            text = Encoding.UTF8.GetString(Mutations.Corpus(text["file:".Length..]));
        }

        var errors = LevelFileValidator.ValidateLevelText(world.Content, "levels/Level_04", text);

        // Exactly one error is allowed, so the broken value must not set off a series of follow-up
        // errors.
        var error = Assert.Single(errors);
        Assert.Contains("Level_04.json", error.File, StringComparison.Ordinal);
        Assert.True(error.Line >= 1);
    }

    [Fact]
    public void A_damaged_settings_asset_is_refused_naming_the_file()
    {
        // The folder serves as the content root, so the asset name Bonus leads to the Bonus.json
        // that each case overwrites.
        using var folder = new TempFolder();
        var good = Mutations.Corpus("BonusLevelSettings.json");
        var path = Path.Combine(folder.Path, "Bonus.json");
        var refused = 0;
        Mutations.Run(Mutations.Of(good, text: true), 32, Cases, (bytes, i) =>
        {
            File.WriteAllBytes(path, bytes);
            try
            {
                // A new store for each case, so nothing an earlier store may have kept can stand
                // in for the bytes just written.
                new ContentStore(folder.Path).LoadSettings<BonusLevelSettings>("Bonus");
            }
            catch (ContentException e)
            {
                refused++;
                Assert.True(e.File.EndsWith("Bonus.json", StringComparison.Ordinal), $"case {i}: '{e.Message}' names another file; the text was {Encoding.UTF8.GetString(bytes)}");
                // The message has to begin with the file, so that a log line showing only the
                // message still tells which asset is broken.
                Assert.StartsWith(e.File, e.Message, StringComparison.Ordinal);
            }
        });

        Assert.True(refused > Cases / 3, $"only {refused} of {Cases} refused");
    }

    /// <summary>Found by the fuzz run: a file holding one text was read as a reference to another file.</summary>
    [Theory]
    [InlineData("\"Bonus\"")]
    [InlineData("// the reward\n\"baseReward\": 500, \"timer\": 25")]
    [InlineData("\"Settings/Levels/BonusLevelSettings\"")]
    public void A_settings_file_holding_one_text_is_refused_as_itself(string text)
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "Bonus.json"), text);

        // The rows try the asset's own name, an object that lost its braces and so starts with a
        // text, and a path to another asset. None may be followed as a reference: the error must
        // name Bonus.json itself.
        var error = Assert.Throws<ContentException>(() => new ContentStore(folder.Path).LoadSettings<BonusLevelSettings>("Bonus"));

        Assert.EndsWith("Bonus.json", error.File, StringComparison.Ordinal);
        Assert.Contains("single text", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_template_is_refused_naming_the_file()
    {
        using var folder = new TempFolder();
        using var world = new World(new WorldOptions { Seed = 1, ContentRoot = SquadDataWorld.ContentRoot, ComponentAssemblies = [typeof(GameInfo).Assembly] });
        var good = Mutations.Corpus("Sun_Meadow.json");
        var path = Path.Combine(folder.Path, "Sun_Meadow.json");
        File.WriteAllBytes(path, good);
        // Proves that the good copy loads from the temporary folder, so later refusals are due to
        // the damage.
        Assert.NotNull(new ContentStore(folder.Path, world).LoadTemplate("Sun_Meadow"));
        var refused = 0;
        Mutations.Run(Mutations.Of(good, text: true), 33, Cases, (bytes, i) =>
        {
            File.WriteAllBytes(path, bytes);
            try
            {
                // The template comes from the temporary folder, while the world passed along was
                // set up with the real content root and the game's component assembly.
                new ContentStore(folder.Path, world).LoadTemplate("Sun_Meadow");
            }
            catch (ContentException e)
            {
                refused++;
                Assert.Contains("Sun_Meadow.json", e.File, StringComparison.Ordinal);
            }
        });

        Assert.True(refused > Cases / 3, $"only {refused} of {Cases} refused");
    }

    [Fact]
    public void A_damaged_server_answer_keeps_the_local_values_and_says_why()
    {
        var good = Mutations.Corpus("remote-answer.json");
        var refused = 0;
        Mutations.Run(Mutations.Of(good, text: true), 34, Cases, (bytes, i) =>
        {
            // Log, sink and service are new for each case, so an error line or server values from
            // one answer cannot carry over to the next.
            var log = new Log();
            var lines = new MemoryLogSink();
            log.AddSink(lines);
            var service = new RemoteSettingsService(log);
            service.ApplyServerAnswer(Encoding.UTF8.GetString(bytes));
            // ApplyServerAnswer does not throw on a bad answer. A refusal shows as missing server
            // values together with exactly one error line in the log.
            if (!service.HasServerValues)
            {
                refused++;
                var error = Assert.Single(lines.Lines, l => l.Level == LogLevel.Error);
                Assert.Contains("Remote settings answer", error.Message, StringComparison.Ordinal);
            }

            // Reading a value of the wrong kind or shape falls back to the default.
            service.GetInt("start_interstitial_level", 3);
            // The results are not compared: after an accepted or a refused answer alike, these
            // reads only have to return without throwing.
            service.GetBool("is_background_interstitial", false);
            service.GetFloat("after_interstitial_cooldown", 30);
            service.GetString("group_id", "default");
        });

        Assert.True(refused > Cases / 3, $"only {refused} of {Cases} refused");
    }
}
