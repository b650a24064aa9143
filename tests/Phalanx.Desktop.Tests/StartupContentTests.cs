/*
 * Starts the game on damaged content and checks how the failure is reported. The constructor
 * copies the whole content folder to a temporary place, so the test can break a file without
 * touching the shared one. WorldSetup.Create must then throw a StartupException with the content
 * exit code.
 */
using Phalanx.Engine;

namespace Phalanx.Desktop.Tests;

/// <summary>The desktop start on a content copy with a broken settings file: it ends with exit 6 and the file named.</summary>
[Collection(GameWorldsCollection.Name)]
public sealed class StartupContentTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "phalanx-content-" + Guid.NewGuid().ToString("N"));
    private readonly string _data = Path.Combine(Path.GetTempPath(), "phalanx-data-" + Guid.NewGuid().ToString("N"));

    public StartupContentTests()
    {
        foreach (var file in Directory.EnumerateFiles(TestContent.Root, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content, Path.GetRelativePath(TestContent.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        Directory.Delete(_content, recursive: true);
        // The data folder is only a name until the start creates it. A start that fails early may
        // leave none, and deleting a missing folder throws.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public void A_broken_settings_file_ends_the_start_with_exit_6_naming_the_file_and_field()
    {
        var rewards = Path.Combine(_content, "RewardSettingsLevel.json");
        // The text stays valid JSON and only the field's type is wrong, so the error must name the
        // field. If the shipped value changes, Replace does nothing and the test fails for want of
        // an exception.
        File.WriteAllText(rewards, File.ReadAllText(rewards).Replace("\"baseReward\": 500", "\"baseReward\": \"lots\"", StringComparison.Ordinal));
        // Declared out here because Create may set it and then throw; the out argument writes
        // straight to this variable, so the finally block can still close the log.
        IDisposable? log = null;
        try
        {
            var e = Assert.Throws<StartupException>(() => WorldSetup.Create(new LaunchOptions { Headless = true, ContentDir = _content, DataDir = _data }, new ManualClock(), out _, out log));
            Assert.Equal(Program.ExitContent, e.ExitCode);
            // The message says "content/" although the copied folder has another name.
            Assert.Contains("content/RewardSettingsLevel.json: field 'baseReward'", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            log?.Dispose();
        }
    }
}
