using System.Globalization;
using Phalanx.Engine;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Desktop.Replays;

/// <summary>What a run came to, as one line: compared between the recording and its replay.</summary>
internal static class ReplayOutcome
{
    public static string Of(World world, long frames)
    {
        string progress;
        try
        {
            progress = string.Create(CultureInfo.InvariantCulture, $"level={Saves.CurrentLevel.Value} coins={Saves.SoftCurrency.Value:0}");
        }
        catch (InvalidOperationException)
        {
            // A run without the game's saves (a scene or the demo).
            progress = "level=- coins=-";
        }

        return string.Create(CultureInfo.InvariantCulture, $"frames={frames} {progress} errors={world.ErrorCount}");
    }
}
