/*
 * Checks that enough soldiers of one tier leave the squad, gather and come back as one soldier of
 * the next tier. Most tests build a SquadWorld with fixed rings and merge count, add soldiers, run
 * the clock and compare the roster. Several watch KilledAt, because a merge can empty the squad
 * for a while and that must not count as a loss. The rest check which merge counts validation
 * accepts, directly and when a template is loaded.
 */
using System.Numerics;
using Phalanx.Engine.Content;
using Phalanx.Game.Squad.Merging;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Squad.Controller;

namespace Phalanx.Game.Tests.Squad.Merging;

[Collection(StaticsCollection.Name)]
public sealed class MergeControllerTests
{
    /// <summary>
    /// Sets the formation and merge count before Start initialises the squad and steps the frame in
    /// which the merge controller subscribes. A lower maxTier drops the higher soldier rows, which
    /// sets where merging ends. The rings and the centre hold 1 + 6 + 12 + 18 = 37.
    /// </summary>
    private static SquadWorld Build(int countToMerge, int maxTier = 6)
    {
        var w = new SquadWorld();
        w.Use(SquadWorld.Rings((6, 1.5f), (12, 3f), (18, 4.5f)), countToMerge, maxTier);
        w.Start();
        return w;
    }

    [Fact]
    public void ThirdSoldierStartsAMergeAndTheNextTierAppearsWhereTheGroupGathered()
    {
        using var w = Build(3);
        w.Squad.AddCharacters(2, 1, Vector3.Zero, true);
        w.Host.Step(30);
        // Two units to the side of the squad, so that a soldier created at the squad's centre
        // would fail the distance check below.
        var pickUp = w.Squad.Transform.Position + new Vector3(2f, 0f, 0f);
        w.Squad.AddCharacters(1, 1, pickUp, false);

        // The group leaves the squad at once; g[0] is the last of the three, the one just added.
        Assert.Empty(w.Squad.Characters);
        var startedAt = w.Now;
        var frames = w.Host.RunUntil(() => w.Squad.Characters.Count > 0, 120);
        var tookSeconds = w.Now - startedAt;

        var merged = Assert.Single(w.Squad.Characters);
        Assert.Equal(2, merged.Tier);
        Assert.False(merged.IsDefault);
        // Gathering takes 0.4 s; the upper bound allows four frames of 1/60 s, about 0.467 s in
        // all.
        Assert.InRange(tookSeconds, 0.4f, 0.4f + 4f / 60f);
        Assert.True(Vector3.Distance(pickUp, merged.Transform.Position) < 0.2f, $"created at {merged.Transform.Position}");
        Assert.Empty(w.KilledAt);
        // Runs past the 0.5 s loss delay, so a loss that was merely pending would show up here.
        w.Host.RunSeconds(1f);
        Assert.Empty(w.KilledAt);
        // Searches the world and not the roster, which proves that the three merged soldiers are
        // gone and not just unlisted.
        Assert.Single(w.World.FindAll<Phalanx.Game.Squad.Characters.PlayerCharacter>());
    }

    [Fact]
    public void SevenOfATierMakeTwoOfTheNextAndOneStays()
    {
        using var w = Build(3);
        // Seven split into two groups of three with one left over. The two tier 2 results are one
        // short of another merge.
        w.Squad.AddCharacters(7, 1, Vector3.Zero, true);
        w.Host.RunSeconds(1.5f);

        Assert.Equal(2, w.Count(2));
        Assert.Equal(1, w.Count(1));
        Assert.Equal(new[] { 2, 2, 1 }, w.Squad.Characters.Select(c => c.Tier));
    }

    [Fact]
    public void MergesCascadeUpToTheHighestTierAndNoFurther()
    {
        using var w = Build(3, maxTier: 3);
        // Nine tier 1 soldiers make three of tier 2, and those make one of tier 3.
        w.Squad.AddCharacters(9, 1, Vector3.Zero, true);
        w.Host.RunSeconds(2f);
        Assert.Equal(new[] { 3 }, w.Squad.Characters.Select(c => c.Tier));

        // Two more tier-3 soldiers by cascades: three of the highest tier stay as they are.
        w.Squad.AddCharacters(18, 1, Vector3.Zero, true);
        w.Host.RunSeconds(3f);
        Assert.Equal(new[] { 3, 3, 3 }, w.Squad.Characters.Select(c => c.Tier));
        Assert.Empty(w.KilledAt);
    }

    [Fact]
    public void NewHigherTierMovesToTheCentreSlot()
    {
        using var w = Build(3);
        w.Squad.AddCharacters(2, 1, Vector3.Zero, true);
        w.Squad.AddCharacters(1, 3, Vector3.Zero, false);
        // The roster is kept with the highest tier first, whatever order soldiers were added in.
        // An index is also a formation slot, so index 0 stands in the centre.
        Assert.Equal(new[] { 3, 1, 1 }, w.Squad.Characters.Select(c => c.Tier));

        w.Squad.AddCharacters(1, 4, Vector3.Zero, false);
        Assert.Equal(new[] { 4, 3, 1, 1 }, w.Squad.Characters.Select(c => c.Tier));
        // Gives the soldiers time to walk to their new slots after the order changed.
        w.Host.Step(60);
        Assert.True(Vector3.Distance(w.Squad.Transform.Position, w.Squad.Characters[0].Transform.Position) < 0.05f);
    }

    [Fact]
    public void GroupMembersAreImmortalWhileTheyGather()
    {
        using var w = Build(3);
        w.Squad.AddCharacters(2, 1, Vector3.Zero, true);
        // Copied before the third soldier arrives, because the merge then takes the members out of
        // the squad's own list.
        var members = w.Squad.Characters.ToList();
        w.Squad.AddCharacters(1, 1, Vector3.Zero, true);

        Assert.All(members, m => Assert.True(m.IsImmortal));
        // Far more damage than a soldier could be expected to survive, so staying alive must come
        // from the immortality.
        members[0].ApplyDamage(new Phalanx.Game.Squad.Combat.DamageInfo(1e6f, Vector3.Zero, 0f, 0f, false));
        Assert.True(members[0].IsAlive);
        w.Host.RunSeconds(1f);
        Assert.Empty(w.Deaths);
    }

    /// <summary>
    /// Merging the whole squad empties it when the first member arrives, which starts the 0.5 s loss delay; the
    /// new soldier must come before the delay runs out.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    public void WholeSquadMergeNeverEndsTheGameForAllowedCounts(int countToMerge)
    {
        using var w = Build(countToMerge);
        // Adds exactly one group, so no soldier is left behind to keep the squad from being empty.
        w.Squad.AddCharacters(countToMerge, 1, Vector3.Zero, true);
        w.Host.RunSeconds(2f);

        Assert.Empty(w.KilledAt);
        Assert.Equal(new[] { 2 }, w.Squad.Characters.Select(c => c.Tier));
        Assert.True(w.Squad.IsActive);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    [InlineData(20, false)]
    public void MergeCountsThatWouldOutlastTheLossDelayAreRefused(int count, bool accepted)
    {
        // The accepted range is 2 to 6, and the rows test both sides of each end.
        var errors = Validate(count).Errors;
        Assert.Equal(accepted, errors.Count == 0);
        Assert.All(errors, e => Assert.Equal("countToMerge", e.Field));
    }

    [Fact]
    public void AWholeSquadCascadeOutlastingTheLossDelayDoesNotEndTheGame()
    {
        // Nine tier-1 soldiers: three groups empty the squad, their tier-2 results form a fourth group at once,
        // and the tier-3 soldier arrives about 0.8 s after the first removal started the loss delay.
        using var w = Build(3, maxTier: 3);
        w.Squad.AddCharacters(9, 1, Vector3.Zero, true);
        // Negative means the squad has soldiers now; otherwise it holds the time of the first
        // frame seen empty. longestEmpty keeps the longest such stretch.
        var emptySince = -1f;
        var longestEmpty = 0f;
        for (var frame = 0; frame < 180; frame++)
        {
            w.Host.Step();
            if (w.Squad.Characters.Count == 0)
            {
                emptySince = emptySince < 0f ? w.Now : emptySince;
                longestEmpty = MathF.Max(longestEmpty, w.Now - emptySince);
            }
            else
            {
                emptySince = -1f;
            }
        }

        // Guards the test itself: if the squad were empty for less than the 0.5 s delay, the
        // absence of a loss would prove nothing.
        Assert.True(longestEmpty > 0.5f, $"empty for {longestEmpty} s");
        Assert.Empty(w.KilledAt);
        Assert.Equal(new[] { 3 }, w.Squad.Characters.Select(c => c.Tier));
        // No soldier may still be counted as on the way once the last merge is done, or the squad
        // would keep expecting one.
        Assert.Equal(0, w.Squad.PendingCharacters);
    }

    [Fact]
    public void ContentLoadRefusesARacingMergeCount()
    {
        var folder = Path.Combine(Path.GetTempPath(), "phalanx-merge-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "content.json"), "{}");
            File.WriteAllText(Path.Combine(folder, "Merge.json"), """{ "name": "Merge", "components": [ { "type": "MergeController", "countToMerge": 7 } ] }""");
            File.WriteAllText(Path.Combine(folder, "Soldier.json"), """{ "name": "Soldier" }""");
            // Breaks two rules at once, a jump from tier 1 to tier 3 and no formation, since one
            // exception has to report both.
            File.WriteAllText(Path.Combine(folder, "Squad.json"), """
                { "name": "Squad", "components": [ { "type": "PlayerController", "speed": 5,
                  "characterInfos": [ { "tier": 1, "template": "Soldier" }, { "tier": 3, "template": "Soldier" } ] } ] }
                """);
            using var host = new Phalanx.Engine.Hosting.HeadlessHost(new Phalanx.Engine.WorldOptions
            {
                Seed = 1,
                ContentRoot = folder,
                ComponentAssemblies = [typeof(MergeController).Assembly],
            });
            var error = Assert.Throws<ContentException>(() => host.World.Content.LoadTemplate("Merge"));
            Assert.Contains("countToMerge", error.Message);
            Assert.Contains("Merge.json", error.Message);

            // Soldier rows go by tier from 1 without gaps, and the squad needs its formation.
            var squad = Assert.Throws<ContentException>(() => host.World.Content.LoadTemplate("Squad"));
            Assert.Contains("characterInfos[1].tier", squad.Message);
            Assert.Contains("allocationSettings", squad.Message);
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before the folder is
            // deleted.
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Runs the validation alone, without a world. The squad is null, so the count check must not
    /// depend on it.
    /// </summary>
    private static ContentValidation Validate(int count)
    {
        var merge = new MergeController();
        merge.Configure(null!, count);
        var validation = new ContentValidation("Squad");
        merge.Validate(validation);
        return validation;
    }
}
