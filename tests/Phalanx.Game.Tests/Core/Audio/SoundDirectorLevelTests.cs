using Phalanx.Engine.Audio;
using Phalanx.Game.Autoplay;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels.Camera;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Core.Audio;

/// <summary>The shipped game played for one level by the autoplay player, heard through a recording backend.</summary>
[Collection(StaticsCollection.Name)]
public sealed class SoundDirectorLevelTests : IDisposable
{
    private readonly TempFolder _data = new();

    public SoundDirectorLevelTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        GameStatics.ResetAll();
        _data.Dispose();
    }

    [Fact]
    public void One_level_sounds_its_shots_hits_deaths_pick_ups_and_win_in_order()
    {
        var lines = new List<string>();
        var player = new AutoplayPlayer(1, lines.Add);
        using var host = ShippedGame.Host(_data.Path, seed: 3);
        var backend = new RecordingAudioBackend();
        host.World.RequireService<AudioSystem>().SetBackend(backend);
        host.World.InputSource = player;
        GameSetup.Start(host.World);

        // Positional sounds are heard from the level's camera, not the interface's.
        var audio = host.World.RequireService<AudioSystem>();
        Assert.True(host.RunUntil(() => Level.Instance is { IsActive: true }, 600) >= 0, "the level did not start");
        host.Step(30);
        var levelCamera = host.World.FindFirst<CameraController>()!.Camera!;
        Assert.True(audio.HasListener);
        Assert.Equal(levelCamera.Transform.Position, audio.ListenerPosition);

        Assert.True(host.RunUntil(() => player.IsDone, 60 * 60 * 5) >= 0, "the level did not finish");
        Assert.Contains(lines, l => l.StartsWith("level 1 General won", StringComparison.Ordinal));

        var played = backend.Played.ToList();
        var summary = string.Join(" ", Collapse(played));
        int First(Func<string, bool> match) => played.FindIndex(n => match(n));
        var shot = First(n => n.StartsWith("shot_", StringComparison.Ordinal));
        var hit = First(n => n is "hit" or "crit");
        var death = First(n => n == "enemy_death");
        var pickup = First(n => n == "pickup");
        var won = First(n => n == "level_won");
        Assert.True(shot >= 0 && hit > shot && death > hit, summary);
        Assert.True(pickup >= 0 && won > pickup && won > death, summary);
        Assert.DoesNotContain("level_lost", played);

        // The win comes after the fighting: no shot, hit or death after it.
        Assert.DoesNotContain(played.Skip(won), n => n.StartsWith("shot_", StringComparison.Ordinal) || n is "hit" or "crit" or "enemy_death");

        // The level's location loop was playing, every positional sound was heard, and the crowd kept to its voices.
        Assert.Contains(backend.Records, r => r.Kind == AudioRecordKind.MusicPlay && r.Name == "music_location_1");
        Assert.All(backend.Records.Where(r => r.Kind == AudioRecordKind.Play), r => Assert.InRange(r.Volume, AudioVolume.Inaudible, 1f));
        Assert.True(audio.DroppedCount > 0, "a squad firing every frame should have had plays dropped by the voice limits");
        Assert.Equal(1, Saves.IsSounds.Value);
    }

    /// <summary>"shot_rifle shot_rifle hit" as "shot_rifle×2 hit", so a failure message stays readable.</summary>
    private static IEnumerable<string> Collapse(List<string> names)
    {
        for (var i = 0; i < names.Count;)
        {
            var j = i;
            while (j < names.Count && names[j] == names[i])
            {
                j++;
            }

            yield return j - i > 1 ? $"{names[i]}×{j - i}" : names[i];
            i = j;
        }
    }
}
