namespace Phalanx.Engine;

/// <summary>
/// Application-wide requests that the host carries out (the desktop host paces its frames by
/// <see cref="TargetFrameRate"/>). Registered as a world service by whoever sets it first.
/// </summary>
public sealed class ApplicationSettings
{
    /// <summary>Frames per second the host aims for; 0 or less leaves the host's own pace.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>The settings of a world, created and registered on first use.</summary>
    public static ApplicationSettings Of(World world)
    {
        var settings = world.GetService<ApplicationSettings>();
        if (settings is null)
        {
            settings = new ApplicationSettings();
            world.SetService(settings);
        }

        return settings;
    }
}
