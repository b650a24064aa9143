using Phalanx.Engine;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Authoring;

namespace Phalanx.Game.Core;

/// <summary>
/// A survive level asked for at launch: once the first level has loaded, the application chooses it as the
/// survive list would. Only a survive level file of the content folder can be named.
/// </summary>
public sealed class SurviveLaunchRequest
{
    private SurviveLaunchRequest(LevelFile level) => Level = level;

    public LevelFile Level { get; }

    /// <summary>The request was carried out (it is carried out once).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Scene names of the survive level files in the content folder, in order.</summary>
    public static List<string> SurviveLevelNames(World world)
    {
        var names = new List<string>();
        foreach (var path in world.Content.List(LevelFile.FOLDER))
        {
            // Only files directly in the folder are scenes.
            if (path.Count(c => c == '/') == 1 && world.Content.LoadSettings<LevelFile>(path).Type == LevelType.Survive)
            {
                names.Add(path[(path.IndexOf('/') + 1)..]);
            }
        }

        return names;
    }

    /// <summary>
    /// The request for the survive level <paramref name="name"/>, or null (and the valid names) when the content
    /// folder has no survive level of that name. The name is only compared with the listed names, never used
    /// as a path.
    /// </summary>
    public static SurviveLaunchRequest? Resolve(World world, string name, out List<string> validNames)
    {
        validNames = SurviveLevelNames(world);
        return validNames.Contains(name, StringComparer.Ordinal)
            ? new SurviveLaunchRequest(world.Content.LoadSettings<LevelFile>($"{LevelFile.FOLDER}/{name}"))
            : null;
    }
}
