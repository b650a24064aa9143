/*
 * Drives a PlayerController through SquadWorld, frame by frame, and checks the squad it runs.
 * Stick input reaches the Movement component and moves the anchor; soldiers keep the slot of
 * Positions with their own index, relative to that anchor. A soldier pushed off its slot joins
 * StuckCharacters and walks back along a path. Deaths, pick-ups, upgrades, bunker fights and the
 * finish change the soldiers or the layout. A test calls Start before it adds soldiers or steps
 * the host, and sets up grid, rings and camera before Start.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Game.Squad.Characters;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Presentation;
using Phalanx.Game.Squad.Stats;
using Phalanx.Game.Tests.Core;

namespace Phalanx.Game.Tests.Squad.Controller;

/// <summary>
/// xUnit runs the tests of one collection one after another. RaiseJoystick is static and names no
/// squad, so a test running in parallel could steer this one's.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class PlayerControllerTests
{
    /// <summary>
    /// Compares by straight distance, the tolerance itself included; the default of 0.05 units
    /// forgives rounding and the last bit of a soldier's approach.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    [Fact]
    public void QuantityTableBuildsHighestTierOnTheCentreThenTheRest()
    {
        // Level 27 of the quantity upgrade (five per merge, three tiers): 27 = 25 + 1 + 1 -> {3: 1, 1: 2}.
        using var w = new SquadWorld(withUpgrades: true, quantityLevel: 27);
        w.Start();

        // A tier 3 soldier stands for 5 x 5 = 25 of tier 1. It comes first in the list, and index
        // 0 is the centre slot.
        Assert.Equal(new[] { 3, 1, 1 }, w.Squad.Characters.Select(c => c.Tier));
        Assert.All(w.Squad.Characters, c => Assert.True(c.IsDefault));
        var origin = w.Squad.Transform.Position;

        // Three soldiers: the centre and two slots of the first ring (radius 1.3), spread 180 degrees apart.
        AssertNear(origin, w.Squad.Characters[0].Transform.Position);
        AssertNear(origin + new Vector3(0f, 0f, 1.3f), w.Squad.Characters[1].Transform.Position);
        AssertNear(origin + new Vector3(0f, 0f, -1.3f), w.Squad.Characters[2].Transform.Position);
    }

    [Fact]
    public void JoystickMovesTheAnchorAndEverySoldierKeepsItsRingSlot()
    {
        using var w = new SquadWorld();
        w.Start();
        w.Squad.AddCharacters(4, 1, Vector3.Zero, true);
        var start = w.Squad.Transform.Position;

        // Full deflection up the screen for one second: the anchor runs +z at the squad's speed.
        for (var i = 0; i < 60; i++)
        {
            w.Movement.OnDirectionChanged(new Vector2(0f, 1f));
            w.Host.Step();
        }

        var travelled = w.Squad.Transform.Position - start;
        // At a speed of 5 this accepts 4.75 to 5.1 units, leaving room for a frame or so at either
        // end.
        Assert.InRange(travelled.Z, w.Squad.Speed * 0.95f, w.Squad.Speed * 1.02f);
        Assert.InRange(MathF.Abs(travelled.X), 0f, 0.01f);

        // Release the stick and let the soldiers settle: each stands on its slot of the ring.
        w.Movement.OnDirectionChanged(Vector2.Zero);
        w.Host.Step(30);
        var origin = w.Squad.Transform.Position;
        for (var i = 0; i < w.Squad.Characters.Count; i++)
        {
            // Positions holds offsets from the anchor and shares its index with Characters, so
            // soldier i belongs on slot i.
            AssertNear(origin + w.Squad.Positions[i], w.Squad.Characters[i].Transform.Position);
        }

        Assert.Empty(w.Squad.StuckCharacters);
        AssertNear(origin, w.Squad.Position, 1e-4f);

        // Ring slots: four soldiers are the centre and three at 1.3 units, 120 degrees apart.
        var ring = w.Squad.Positions.Skip(1).Take(3).ToList();
        Assert.All(ring, p => Assert.Equal(1.3f, p.Length(), 3));
        // The arc cosine of the dot product of two unit vectors is the angle between them;
        // neighbours on a ring of three are 360 / 3 = 120 degrees apart.
        Assert.Equal(120f, MathF.Acos(Vector3.Dot(Vector3.Normalize(ring[0]), Vector3.Normalize(ring[1]))) * MathUtil.Rad2Deg, 1);
    }

    [Fact]
    public void HalfDeflectionMovesAtHalfSpeedAndSoldiersNeverOvershoot()
    {
        using var w = new SquadWorld();
        w.Start();
        w.Squad.AddCharacters(1, 1, Vector3.Zero, true);
        var soldier = w.Squad.Characters[0];
        var start = w.Squad.Transform.Position;
        for (var i = 0; i < 60; i++)
        {
            w.Movement.OnDirectionChanged(new Vector2(0.5f, 0f));
            w.Host.Step();
            // A lone soldier has the centre slot, so on a run along +x it may trail the anchor or
            // match it, but not pass it.
            Assert.True(soldier.Transform.Position.X <= w.Squad.Transform.Position.X + 1e-4f);
        }

        Assert.InRange((w.Squad.Transform.Position - start).X, w.Squad.Speed * 0.5f * 0.95f, w.Squad.Speed * 0.5f * 1.02f);
        // Offset holds the stick vector unscaled, 0.5 for half deflection, not the distance moved.
        Assert.Equal(new Vector3(0.5f, 0f, 0f), soldier.Offset);
    }

    [Fact]
    public void PushedSoldierPathsBackAtBaseSpeedAndIsReleasedWithinHalfAUnit()
    {
        using var w = new SquadWorld();
        w.Start();
        w.Squad.AddCharacters(3, 1, Vector3.Zero, true);
        // With the stat moved to 2, the Speed checks below can tell a returning soldier's base
        // speed from one changed by the stat.
        w.Squad.GetStat(StatType.MOVE_SPEED)!.Value = 2f;
        w.Host.Step();
        var soldier = w.Squad.Characters[1];
        var slot = w.Squad.Transform.Position + w.Squad.Positions[1];

        // Warp puts the soldier 2.5 units beside its slot, past the release distance, so the next
        // frame must mark it stuck and give it a path.
        soldier.Agent!.Warp(slot + new Vector3(2.5f, 0f, 0f));
        w.Host.Step();

        Assert.Contains(soldier, w.Squad.StuckCharacters);
        Assert.True(soldier.Agent.HasPath);
        Assert.Equal(w.Squad.Speed, soldier.Speed);

        // Each frame the controller judges the distance the soldier has when the frame begins.
        var released = false;
        // The way back is about 2 units to the release distance, some 0.4 s or 24 frames at speed
        // 5, so 120 frames leave ample room; the loop ends early at release.
        for (var frame = 0; frame < 120 && !released; frame++)
        {
            var d = Vector3.Distance(soldier.Transform.Position, slot);
            w.Host.Step();
            released = !w.Squad.StuckCharacters.Contains(soldier);
            if (released)
            {
                Assert.True(d < PlayerController.RELEASE_DISTANCE, $"released at {d}");
            }
            else
            {
                Assert.True(d >= PlayerController.RELEASE_DISTANCE, $"still stuck at {d}");
                Assert.Equal(w.Squad.Speed, soldier.Speed);
            }
        }

        Assert.True(released);
        // Release also drops the path; otherwise the agent would go on steering a soldier that
        // follows its slot again.
        Assert.False(soldier.Agent.HasPath);
    }

    [Fact]
    public void StuckSoldierBehindAWallFindsItsWayRound()
    {
        using var w = new SquadWorld();

        // A wall from z = -4 to z = 4 at x = 3 .. 3.5, between the soldier and its slot.
        var builder = new Phalanx.Engine.Navigation.NavGridBuilder(new Vector3(-10f, 0f, -10f), 0.25f, 80, 80);
        // The 80 cells of 0.25 units span -10 to 10 on both axes. All of it is opened first, then
        // the wall is cut out; in the other order the wall would be opened again.
        builder.SetRect(new Phalanx.Engine.Navigation.NavRect(-10f, -10f, 20f, 20f), true);
        builder.SetRect(new Phalanx.Engine.Navigation.NavRect(3f, -4f, 0.5f, 8f), false);
        w.Navigation.SetGrid(builder.Build(0.3f));
        w.Start();
        w.Squad.AddCharacters(1, 1, Vector3.Zero, true);
        var soldier = w.Squad.Characters[0];
        // From x = 5 the straight way to the slot at the centre crosses the wall, so the soldier
        // has to pass one of its ends near z = 4 or -4.
        soldier.Agent!.Warp(new Vector3(5f, 0f, 0f));

        var frames = w.Host.RunUntil(() => Vector3.Distance(soldier.Transform.Position, w.Squad.Transform.Position) < 0.5f, 600);

        Assert.InRange(frames, 1, 599);
        // The release is decided on the distance at the start of a frame, so one more is needed
        // after the soldier arrives.
        w.Host.Step();
        Assert.Empty(w.Squad.StuckCharacters);
    }

    [Fact]
    public void LosingTheLastSoldierRaisesPlayerKilledHalfASecondLater()
    {
        using var w = new SquadWorld();
        w.Start();
        w.Squad.AddCharacters(1, 1, Vector3.Zero, true);
        var soldier = w.Squad.Characters[0];

        // Health exactly reaching 0 kills.
        soldier.ApplyDamage(new Phalanx.Game.Squad.Combat.DamageInfo(soldier.BaseHp, Vector3.Zero, 0f, 0f, false));
        var killedAt = w.Now;

        Assert.False(soldier.IsAlive);
        Assert.Equal(new[] { soldier }, w.Deaths);
        Assert.Empty(w.Squad.Characters);
        // The two runs straddle the delay of half a second: nothing at 0.45 s, the event by 0.55
        // s.
        w.Host.RunSeconds(PlayerController.FINISH_DELAY - 0.05f);
        Assert.Empty(w.KilledAt);
        w.Host.RunSeconds(0.1f);

        var at = Assert.Single(w.KilledAt);
        Assert.InRange(at - killedAt, PlayerController.FINISH_DELAY, PlayerController.FINISH_DELAY + 0.05f);
        Assert.False(w.Squad.IsActive);

        // A second lethal hit during the death routine changes nothing.
        soldier.ApplyDamage(new Phalanx.Game.Squad.Combat.DamageInfo(10f, Vector3.Zero, 0f, 0f, false));
        Assert.Single(w.Deaths);
    }

    [Fact]
    public void ASoldierAddedDuringTheLossDelayKeepsTheGameGoing()
    {
        using var w = new SquadWorld();
        w.Start();
        w.Squad.AddCharacters(1, 1, Vector3.Zero, true);
        w.Squad.Characters[0].ApplyDamage(new Phalanx.Game.Squad.Combat.DamageInfo(1e6f, Vector3.Zero, 0f, 0f, false));
        // 0.2 s is still inside the half-second delay; the full second after the new soldier joins
        // runs well past the point where the loss would have been raised.
        w.Host.RunSeconds(0.2f);
        w.Squad.AddCharacters(1, 2, Vector3.Zero, false);
        w.Host.RunSeconds(1f);

        Assert.Empty(w.KilledAt);
        Assert.True(w.Squad.IsActive);
    }

    [Fact]
    public void RegroupMovesSurvivorsUpExceptDuringABunkerFight()
    {
        using var w = new SquadWorld();
        w.Start();
        // The highest tier, so nothing merges.
        w.Squad.AddCharacters(7, 6, Vector3.Zero, true);
        // ToList fixes the seven slots now; a lazy Take would read Positions after the regroup and
        // compare the new layout with itself.
        var fullLayout = w.Squad.Positions.Take(7).ToList();

        w.Squad.Characters[3].ForceDestroy();
        Assert.Equal(6, w.Squad.Characters.Count);
        // Six soldiers: the centre and five ring slots, 72 degrees apart (seven had six, 60 apart).
        Assert.Equal(60f, MathF.Acos(Vector3.Dot(Vector3.Normalize(fullLayout[1]), Vector3.Normalize(fullLayout[2]))) * MathUtil.Rad2Deg, 1);
        Assert.Equal(72f, MathF.Acos(Vector3.Dot(Vector3.Normalize(w.Squad.Positions[1]), Vector3.Normalize(w.Squad.Positions[2]))) * MathUtil.Rad2Deg, 1);

        w.Squad.AddCharacters(1, 6, Vector3.Zero, true);
        fullLayout = w.Squad.Positions.Take(7).ToList();
        // The squad is back at seven and its layout was taken anew. From here a death must leave
        // that layout alone, so the gap stays open.
        w.Squad.PrepareToBunkerFight(w.Squad.Transform.Position, null);
        w.Squad.Characters[2].ForceDestroy();

        Assert.Equal(fullLayout, w.Squad.Positions.Take(7));
        Assert.False(w.Squad.IsRegroupAvailable);
        // Move is ignored during the fight: ten frames later the anchor is exactly where it was.
        w.Squad.Move(new Vector3(1f, 0f, 0f));
        var before = w.Squad.Transform.Position;
        w.Host.Step(10);
        Assert.Equal(before, w.Squad.Transform.Position);
    }

    [Fact]
    public void VictoryStopsTheSquadAndMakesSoldiersDanceDefeatChangesNothing()
    {
        using var w = new SquadWorld();
        w.Start();
        w.Squad.AddCharacters(3, 1, Vector3.Zero, true);

        // Defeat is tried first, while the squad is still active, since victory stops it and would
        // hide a change.
        w.Squad.Finish(false);
        Assert.True(w.Squad.IsActive);
        Assert.Equal(1f, w.Squad.Coeff);

        w.Squad.Finish(true);
        w.Host.Step();
        var before = w.Squad.Transform.Position;
        for (var i = 0; i < 20; i++)
        {
            // Input keeps coming after the victory, so an unchanged position shows that it is
            // ignored and not merely absent.
            w.Movement.OnDirectionChanged(new Vector2(1f, 0f));
            w.Host.Step();
        }

        Assert.Equal(before, w.Squad.Transform.Position);
        Assert.All(w.Squad.Characters, c =>
        {
            var animator = c.GetComponentInChildren<PlayerAnimationsController>()!.Animator!;
            Assert.True(animator.GetBool(PlayerAnimationsController.DANCE));
            Assert.Equal("Dance", animator.CurrentStateName);
        });
    }

    [Fact]
    public void PickUpAddsSoldiersAtItsPositionThatWalkToTheirSlots()
    {
        using var w = new SquadWorld();
        w.Start();
        w.Squad.AddCharacters(1, 1, Vector3.Zero, true);
        var pickUp = w.Squad.Transform.Position + new Vector3(1.5f, 0f, 1f);
        var added = 0;
        w.Squad.OnCharacterAdded += () => added++;

        w.Squad.AddCharacters(3, 1, pickUp, false);

        Assert.Equal(3, added);
        // Checked before any frame runs: new soldiers appear at the pick-up, not on their slots,
        // and get there by walking during the 60 frames below.
        Assert.All(w.Squad.Characters.Skip(1), c => AssertNear(pickUp, c.Transform.Position));
        Assert.All(w.Squad.Characters.Skip(1), c => Assert.False(c.IsDefault));
        w.Host.Step(60);
        var origin = w.Squad.Transform.Position;
        for (var i = 0; i < w.Squad.Characters.Count; i++)
        {
            AssertNear(origin + w.Squad.Positions[i], w.Squad.Characters[i].Transform.Position);
        }
    }

    [Fact]
    public void SoldiersBeyondTheDesignedRingsGetSlotsOfTheirOwn()
    {
        using var w = new SquadWorld();
        // With tier 1 the highest, nine soldiers stay nine; a merge count of 3 would otherwise
        // shrink them and the rings would not overflow.
        w.Use(SquadWorld.Rings((3, 1f)), countToMerge: 3, maxTier: 1);
        w.Start();

        w.Squad.AddCharacters(9, 1, Vector3.Zero, true);
        w.Host.Step(90);

        Assert.Equal(9, w.Squad.Characters.Count);
        Assert.True(w.Squad.Capacity < 9);
        var origin = w.Squad.Transform.Position;
        var slots = w.Squad.Positions.Take(9).ToList();
        Assert.Equal(9, slots.Distinct().Count());
        for (var i = 0; i < 9; i++)
        {
            AssertNear(origin + slots[i], w.Squad.Characters[i].Transform.Position, 0.1f);
        }

        Assert.True(w.LogLines.Contains("designed slots"));
    }

    [Fact]
    public void OutgrowingTheDesignedRingsOneSoldierAtATimeWarnsOnce()
    {
        using var w = new SquadWorld();
        w.Use(SquadWorld.Rings((3, 1f)), countToMerge: 3, maxTier: 1);
        w.Start();

        for (var i = 0; i < 9; i++)
        {
            // Each call beyond the capacity meets the shortage again, so a warning per call would
            // appear several times in the log.
            w.Squad.AddCharacters(1, 1, Vector3.Zero, true);
        }

        w.Host.Step(2);

        Assert.Equal(9, w.Squad.Characters.Count);
        Assert.Single(w.LogLines.Lines, l => l.Message.Contains("designed slots", StringComparison.Ordinal));
    }

    [Fact]
    public void QuantityUpgradeRebuildsTheSquad()
    {
        using var w = new SquadWorld(withUpgrades: true, quantityLevel: 2);
        w.Start();
        Assert.Equal(new[] { 1, 1 }, w.Squad.Characters.Select(c => c.Tier));
        var old = w.Squad.Characters.ToList();

        w.Upgrades!.GetUpgrade<Phalanx.Game.Economy.Upgrades.UpgradeQuantity>()!.MakeUpgrade();

        // No frame runs after the upgrade: it builds a new set of three at once. The old soldiers
        // are replaced, not kept, and their removal must not count as death.
        Assert.Equal(3, w.Squad.Characters.Count);
        Assert.All(old, c => Assert.DoesNotContain(c, w.Squad.Characters));
        Assert.Empty(w.Deaths);
        Assert.All(w.Squad.Characters, c => Assert.True(c.IsDefault));
    }

    [Fact]
    public void CameraRigFollowsTheAnchor()
    {
        using var w = new SquadWorld();
        var rig = w.World.CreateObject("CameraRig").AddComponent<Phalanx.Game.Levels.Camera.CameraController>();
        var cameraObject = w.World.CreateObject("Camera", rig.SceneObject);
        rig.Configure(w.World.Content.LoadSettings<Phalanx.Game.Levels.Camera.CameraFramingSettings>(Phalanx.Game.Levels.Camera.CameraFramingSettings.DEFAULT_PATH), cameraObject, cameraObject.AddComponent<Phalanx.Engine.Rendering.CameraComponent>());
        // Hands the squad its own values back and adds only the rig, so the camera is known before
        // Start.
        w.Squad.Configure(w.Squad.Speed, w.SquadObject.GetComponent<Phalanx.Engine.Navigation.NavAgent>(), w.Squad.AllocationSettings!, w.Squad.CharacterInfos, rig);
        w.Start();
        w.Squad.AddCharacters(1, 1, Vector3.Zero, true);
        for (var i = 0; i < 60; i++)
        {
            w.Movement.OnDirectionChanged(new Vector2(1f, 0f));
            w.Host.Step();
        }

        Assert.Equal(1, rig.SquadCountProvider!());

        // Smoothed with 0.1 s: about one tenth of a second behind a squad running at 5 units per second.
        var lag = w.Squad.Position.X - rig.Transform.Position.X;
        Assert.InRange(lag, 0.2f, 0.8f);
        w.Movement.OnDirectionChanged(Vector2.Zero);
        w.Host.Step(60);
        AssertNear(w.Squad.Position, rig.Transform.Position, 0.01f);
    }

    [Fact]
    public void TheGameScreensJoystickEventSteersTheSquad()
    {
        using var w = new SquadWorld();
        w.Start();
        w.Squad.AddCharacters(1, 1, Vector3.Zero, true);
        var start = w.Squad.Transform.Position;
        for (var i = 0; i < 30; i++)
        {
            SquadWorld.RaiseJoystick(new Vector2(-1f, 0f));
            w.Host.Step();
        }

        Assert.InRange((start - w.Squad.Transform.Position).X, w.Squad.Speed * 0.45f, w.Squad.Speed * 0.52f);

        // An inactive movement component no longer listens.
        w.Movement.SceneObject.SetActive(false);
        SquadWorld.RaiseJoystick(new Vector2(1f, 0f));
        // The opposite direction was raised, yet Offset still holds the last one heard before the
        // component went inactive.
        Assert.Equal(new Vector3(-1f, 0f, 0f), w.Squad.Characters[0].Offset);
    }

    [Fact]
    public void TheColourSchemeRecoloursTheSharedSoldierMaterial()
    {
        using var w = new SquadWorld();
        w.Start();
        w.Squad.AddCharacters(2, 2, Vector3.Zero, true);
        var scheme = new Phalanx.Game.Levels.Lighting.ColorSchemeSettings { PlayerColor = new Phalanx.Engine.Rendering.Color(0.9f, 0.2f, 0.1f) };

        w.Squad.SetColorScheme(scheme);

        var torsos = w.Squad.Characters.Select(c => c.Transform.Find("Model/Body/Torso/Mesh")!.SceneObject.GetComponent<Phalanx.Engine.Rendering.MeshRenderer>()!);
        Assert.All(torsos, r => Assert.Equal(scheme.PlayerColor, r.Material.Color));
    }

    [Fact]
    public void TheCameraTakesTheStartFramingAtOnceAndPrepareGameWaitsForThePlayFraming()
    {
        using var w = new SquadWorld();
        var rig = w.World.CreateObject("CameraRig").AddComponent<Phalanx.Game.Levels.Camera.CameraController>();
        var cameraObject = w.World.CreateObject("Camera", rig.SceneObject);
        var framing = w.World.Content.LoadSettings<Phalanx.Game.Levels.Camera.CameraFramingSettings>(Phalanx.Game.Levels.Camera.CameraFramingSettings.DEFAULT_PATH);
        rig.Configure(framing, cameraObject, cameraObject.AddComponent<Phalanx.Engine.Rendering.CameraComponent>());
        w.Squad.SetCameraController(rig);
        var start = framing.Settings.First(f => f.Type == Phalanx.Game.Levels.Camera.CameraSettingsType.Start);
        var play = framing.Settings.First(f => f.Type == Phalanx.Game.Levels.Camera.CameraSettingsType.Default);

        w.Start();
        // Checked before the clock is run on: the start framing is taken in one jump, not eased in
        // over time.
        AssertNear(start.TargetPosition, cameraObject.Transform.LocalPosition, 1e-3f);

        var prepared = false;
        w.Squad.PrepareGame(() => prepared = true);
        w.Host.RunSeconds(play.Duration * 0.5f);
        Assert.False(prepared);
        // The halves add up to the play framing's duration, with 0.1 s more for whole frames, so
        // the callback is due in this second run.
        w.Host.RunSeconds(play.Duration * 0.5f + 0.1f);
        Assert.True(prepared);
        AssertNear(play.TargetPosition, cameraObject.Transform.LocalPosition, 1e-3f);
    }
}
