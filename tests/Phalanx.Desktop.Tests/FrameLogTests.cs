/*
 * Tests the two halves of the frame log: FramePhases, which turns the game's events into a phase
 * name, and FrameLog, which writes one CSV line per frame. The events are static, so the class
 * joins the game worlds collection, and another test's level can't change the phase midway.
 */
namespace Phalanx.Desktop.Tests;

[Collection(GameWorldsCollection.Name)]
public class FrameLogTests
{
    [Fact]
    public void The_phase_follows_level_start_boss_fight_and_the_end_and_stops_when_disposed()
    {
        using var phases = new FramePhases();
        var seen = new List<string> { phases.Current };

        // The phase follows from which event is raised, so null is enough as its argument.
        Phalanx.Game.Core.GameEvents.RaiseLevelStarted(null!);
        seen.Add(phases.Current);
        Phalanx.Game.Core.GameEvents.RaiseBossFightStarted(null!);
        seen.Add(phases.Current);
        Phalanx.Game.Core.GameEvents.RaiseBossFightFinished(null!);
        seen.Add(phases.Current);
        Phalanx.Game.Core.GameEvents.RaiseLevelStarted(null!);
        seen.Add(phases.Current);
        Phalanx.Game.Core.GameEvents.RaiseLeveleForceComplete();
        seen.Add(phases.Current);
        // Disposing must detach the listener: the level start below would otherwise turn "over"
        // into "play". The using statement disposes again at the end, so a second call has to be
        // harmless.
        phases.Dispose();
        Phalanx.Game.Core.GameEvents.RaiseLevelStarted(null!);

        Assert.Equal(["start", "play", "boss", "over", "play", "over"], seen);
        Assert.Equal("over", phases.Current);
    }

    [Fact]
    public void Every_frame_is_a_line_of_time_and_object_count_in_a_folder_made_for_it()
    {
        var folder = Path.Combine(Path.GetTempPath(), "phalanx-framelog-" + Guid.NewGuid().ToString("N"));
        // Neither the folder nor its subfolder exists, so Write has to create both.
        var path = Path.Combine(folder, "sub", "frames.csv");
        try
        {
            var log = new FrameLog();
            // Times are written with three decimals, so 16.6667 becomes 16.667 and 226.1 becomes
            // 226.100. Frames are numbered from 1 in the order they were added.
            log.Add(16.6667, 74, "start");
            log.Add(226.1, 1349, "boss");

            log.Write(path);

            Assert.Equal(["frame,ms,objects,phase", "1,16.667,74,start", "2,226.100,1349,boss"], File.ReadAllLines(path));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
