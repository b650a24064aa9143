namespace Phalanx.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public bool Headless { get; init; }

    /// <summary>Exit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG path for the last of <see cref="Frames"/>.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>With <see cref="ScreenshotPath"/>: also save every N-th frame beside it, numbered ("shot-000300.png").</summary>
    public int? ScreenshotEvery { get; init; }

    public int? Seed { get; init; }

    public string? DataDir { get; init; }

    public string? ContentDir { get; init; }

    /// <summary>Frames to measure after the warm-up; null runs no benchmark.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>Shows the engine demo scene with this many moving units instead of the game.</summary>
    public int? DemoUnits { get; init; }

    /// <summary>The window steps a manual clock by 1/60 s a frame, so a run's frames do not depend on the machine's speed.</summary>
    public bool FixedStep { get; init; }

    /// <summary>Window size in pixels from <c>--window WxH</c>; null opens the default size.</summary>
    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    /// <summary>CSV file for every frame's time, written at exit.</summary>
    public string? FrameLogPath { get; init; }

    /// <summary>Developer options: the cheat buttons and the debug level loader exist only with this.</summary>
    public bool Dev { get; init; }

    /// <summary>With <see cref="Dev"/>: a fresh save starts at this campaign level.</summary>
    public int? StartLevel { get; init; }

    /// <summary>With <see cref="Dev"/>: every level's squad gets each perk that puts objects in the world as play starts.</summary>
    public bool PerkObjects { get; init; }

    /// <summary>With <see cref="Dev"/>: a survive level's enemies start at this stage.</summary>
    public int? SurviveStage { get; init; }

    /// <summary>Check the level file or folder at this path and exit.</summary>
    public string? AuthorPath { get; init; }

    /// <summary>Show this level (scene name) instead of the game.</summary>
    public string? PreviewLevel { get; init; }

    /// <summary>Save an overhead picture of every level file into this folder, then exit.</summary>
    public string? PreviewAll { get; init; }

    /// <summary>Let the autoplay player play this many levels, then exit.</summary>
    public int? Autoplay { get; init; }

    /// <summary>Print the analytics report of the data folder and exit.</summary>
    public bool AnalyticsReport { get; init; }

    /// <summary>With <see cref="Autoplay"/>: stop once this campaign level is won.</summary>
    public int? AutoplayThrough { get; init; }

    /// <summary>With <see cref="Autoplay"/>: stop once one level is lost this many times in a row.</summary>
    public int? AutoplayTries { get; init; }

    /// <summary>The autoplay player claims results with the rewarded video first.</summary>
    public bool AutoplayVideos { get; init; }

    /// <summary>Loads this content scene instead of the game's start-up (for looking at one part).</summary>
    public string? Scene { get; init; }

    /// <summary>Every log line on the console; without it the console shows warnings and errors only.</summary>
    public bool Verbose { get; init; }

    /// <summary>No sound for this run (the device is not opened); the saved sound switch is left alone.</summary>
    public bool Mute { get; init; }

    /// <summary>With --dev: a screen to open once start-up is done (a screen type's name).</summary>
    public Phalanx.Game.UI.ScreenTypes? OpenScreen { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Write the seed, content version and input frames of this run to this file at its end.</summary>
    public string? RecordPath { get; init; }

    /// <summary>--balance SEEDS LEVELS OUT: autoplay every level with each seed and write the report into OUT.</summary>
    public (int Seeds, int Levels, string OutDir)? Balance { get; init; }

    /// <summary>Reload changed level and settings files at the next level start.</summary>
    public bool Watch { get; init; }

    /// <summary>Play the run recorded in this file back instead of reading the devices.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Survive level (content/levels/NAME.json) to choose once the game has started.</summary>
    public string? Survive { get; init; }
}
