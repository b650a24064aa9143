using Phalanx.Engine;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Preview;

namespace Phalanx.Desktop;

/// <summary>
/// Shows every level file from above, one after another in one window, and saves each picture as
/// DIR/NAME.png (the desktop's --preview-all). Each level gets a few frames to load and settle.
/// </summary>
internal sealed class PreviewTour
{
    private readonly World _world;
    private readonly string _folder;
    private readonly List<string> _levels;
    private int _index = -1;
    private int _framesShown;

    public PreviewTour(World world, string folder)
    {
        _world = world;
        _folder = Path.GetFullPath(folder);
        _levels = world.Content.List(LevelFile.FOLDER).Select(p => p[(p.LastIndexOf('/') + 1)..]).Order(StringComparer.Ordinal).ToList();
        if (_levels.Count == 0)
        {
            throw new StartupException($"There are no level files in content/{LevelFile.FOLDER}.");
        }

        Directory.CreateDirectory(_folder);
        Next();
    }

    public int Saved { get; private set; }

    /// <summary>Called after each drawn frame: the path to save this frame to, or null.</summary>
    public string? ScreenshotDue()
    {
        _framesShown++;
        return _framesShown == LaunchOptionsParser.PreviewFrames ? Path.Combine(_folder, _levels[_index] + ".png") : null;
    }

    /// <summary>After a saved picture: on to the next level, or quit after the last.</summary>
    public void Advance()
    {
        Saved++;
        if (_index + 1 >= _levels.Count)
        {
            Console.WriteLine($"Previews of {Saved} level(s) saved to {_folder}");
            _world.RequestQuit();
            return;
        }

        Next();
    }

    private void Next()
    {
        _index++;
        _framesShown = 0;
        LevelPreview.Load(_world, _levels[_index]);
    }
}
