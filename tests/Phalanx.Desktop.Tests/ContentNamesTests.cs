/*
 * Checks the validation of names and folders given on the command line, against the test content
 * folder. A good name passes without an exception, and a bad one throws a StartupException that
 * carries the exit code for bad arguments.
 */
namespace Phalanx.Desktop.Tests;

public sealed class ContentNamesTests
{
    [Theory]
    [InlineData("scenes", "General")]
    [InlineData("levels", "Level_01")]
    public void A_name_of_the_folder_is_accepted(string folder, string name) =>
        ContentNames.Require(TestContent.Root, folder, "--flag", name);

    /// <summary>
    /// The cases include paths that lead to real content of another folder, a name with its
    /// extension and a name in the wrong letter case: a name has to match an entry of its own
    /// folder exactly.
    /// </summary>
    [Theory]
    [InlineData("scenes", "Nope")]
    [InlineData("scenes", "../levels/Level_01")]
    [InlineData("scenes", "../../README")]
    [InlineData("scenes", "/etc/passwd")]
    [InlineData("scenes", "General.json")]
    [InlineData("scenes", "")]
    [InlineData("levels", "../scenes/General")]
    [InlineData("levels", "level_01")]
    public void An_unknown_or_outside_name_exits_2_with_the_valid_names(string folder, string name)
    {
        var e = Assert.Throws<StartupException>(() => ContentNames.Require(TestContent.Root, folder, "--flag", name));
        Assert.Equal(Program.ExitBadArguments, e.ExitCode);
        Assert.Contains($"'{name}'", e.Message, StringComparison.Ordinal);
        Assert.Contains(folder == "scenes" ? "General" : "Level_01", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/nonexistent/content")]
    [InlineData("/tmp")]
    public void A_content_flag_that_is_not_a_content_folder_exits_2(string path)
    {
        var e = Assert.Throws<StartupException>(() => ContentNames.RequireContentFolder(path));
        Assert.Equal(Program.ExitBadArguments, e.ExitCode);
    }
}
