namespace Phalanx.Engine.Storage;

/// <summary>Where the game keeps its files by default: the user's local application-data folder.</summary>
public static class DataFolders
{
    public static string Default(string applicationName)
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, applicationName);
    }
}
