/*
 * Tests how the data folder is prepared before the start: it is created if missing, probed for
 * writing and returned as a full path. Failures to create and to write share one exit code and
 * differ in their message.
 */
namespace Phalanx.Desktop.Tests;

public sealed class DataFolderTests
{
    [Fact]
    public void A_data_folder_that_cannot_be_created_stops_the_start_with_exit_5()
    {
        // A path below an ordinary file can't become a folder on any system, which makes the
        // failure certain without changing permissions.
        var file = Path.GetTempFileName();
        try
        {
            var e = Assert.Throws<StartupException>(() => WorldSetup.PrepareDataFolder(Path.Combine(file, "data")));
            Assert.Equal(Program.ExitDataFolder, e.ExitCode);
            Assert.Contains("cannot be created", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_stops_the_start_with_exit_5()
    {
        // A folder nobody can write in, not even the superuser the tests may run as.
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/proc/self"))
        {
            return;
        }

        // The folder exists already, so creating it succeeds and only the write fails.
        var e = Assert.Throws<StartupException>(() => WorldSetup.PrepareDataFolder("/proc/self"));
        Assert.Equal(Program.ExitDataFolder, e.ExitCode);
        Assert.Contains("cannot be written", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_writable_folder_is_kept_clean_by_the_check()
    {
        var dir = Path.Combine(Path.GetTempPath(), "phalanx-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder doesn't exist yet, so this call also has to create it. Whatever the write
            // check puts there must be gone again afterwards.
            Assert.Equal(Path.GetFullPath(dir), WorldSetup.PrepareDataFolder(dir));
            Assert.Empty(Directory.GetFileSystemEntries(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
