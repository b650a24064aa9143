using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Levels.Authoring;

namespace Phalanx.Game.Levels.Checking;

/// <summary>
/// The authoring tool's configuration: level files are read from <see cref="FromPath"/> (a content
/// folder, "levels") and the checked levels are reported for <see cref="ToPath"/>.
/// </summary>
public sealed class LevelsPrefabsCreater : Component
{
    [Tunable]
    private string _fromPath = LevelFile.FOLDER;

    [Tunable]
    private string _toPath = LevelFile.FOLDER;

    public string FromPath
    {
        get => _fromPath;
        set => _fromPath = value;
    }

    public string ToPath
    {
        get => _toPath;
        set => _toPath = value;
    }

    /// <summary>Checks every level file under <see cref="FromPath"/>.</summary>
    public List<LevelFileError> ValidateLevels()
    {
        var errors = new List<LevelFileError>();
        foreach (var path in World.Content.List(_fromPath))
        {
            errors.AddRange(LevelFileValidator.ValidateLevel(World.Content, path));
        }

        return errors;
    }
}
