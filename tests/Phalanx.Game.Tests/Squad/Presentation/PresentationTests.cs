/*
 * Checks what the player sees of a soldier: animation parameters and states, weapon clips, head
 * skins and the ragdoll. The tests build a SquadWorld, take the components from the spawned
 * soldiers or ragdoll, cause one change and read the result. Changes that act through the frame
 * loop need host steps before they can be read, while animation offsets and weapon clips are
 * checked straight after the call.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Characters;
using Phalanx.Game.Squad.Presentation;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Squad.Controller;

namespace Phalanx.Game.Tests.Squad.Presentation;

[Collection(StaticsCollection.Name)]
public sealed class PresentationTests
{
    /// <summary>
    /// Start must come first, as it initialises the squad that AddCharacters fills. The squad is
    /// empty until then, so the last entry is the new soldier.
    /// </summary>
    private static PlayerCharacter OneSoldier(SquadWorld w, bool isDefault = true)
    {
        w.Start();
        w.Squad.AddCharacters(1, 6, Vector3.Zero, isDefault);
        return w.Squad.Characters[^1];
    }

    /// <summary>
    /// Speed keeps the length of the input and takes its sign from the torso: within 90 degrees of
    /// the movement it is positive, beyond that negative, so 100 degrees gives a full -1 and not a
    /// cosine. An input of 0.05 is too small to count as moving, yet its speed is still set.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f, false, 0.05f)]
    [InlineData(0.5f, 0f, true, 0.5f)]
    [InlineData(0.5f, 180f, true, -0.5f)]
    [InlineData(1f, 100f, true, -1f)]
    [InlineData(1f, 80f, true, 1f)]
    public void MovementInputSetsMovingAndASignedRunSpeed(float length, float torsoYaw, bool moving, float speed)
    {
        using var w = new SquadWorld();
        var soldier = OneSoldier(w);
        var animations = soldier.GetComponentInChildren<PlayerAnimationsController>()!;
        // The rotator would turn the torso by itself, so it is removed, and a frame passes, before
        // the test sets the yaw by hand.
        w.World.Destroy(soldier.GetComponentInChildren<RotatorToTarget>());
        w.Host.Step();
        soldier.UpperBody!.Rotation = soldier.Transform.Rotation * MathUtil.FromEulerDegrees(new Vector3(0f, torsoYaw, 0f));

        animations.HandleOffset(new Vector3(0f, 0f, length));

        Assert.Equal(moving, animations.Animator!.GetBool(PlayerAnimationsController.IS_MOVING));
        Assert.Equal(speed, animations.Animator.GetFloat(PlayerAnimationsController.MOVE_SPEED), 4);
    }

    [Fact]
    public void RunningSquadPlaysRunAndStandingSquadIdles()
    {
        using var w = new SquadWorld();
        var soldier = OneSoldier(w);
        var animator = soldier.GetComponentInChildren<PlayerAnimationsController>()!.Animator!;
        w.Host.Step(5);
        Assert.Equal("Idle", animator.CurrentStateName);

        for (var i = 0; i < 20; i++)
        {
            // The direction is sent again before each step, as the game screen does every frame.
            w.Movement.OnDirectionChanged(new Vector2(0f, 1f));
            w.Host.Step();
        }

        Assert.Equal("Run", animator.CurrentStateName);
        var leg = soldier.Transform.Find("Model/Body/LegL")!;
        // A state name alone would not show that the clip reaches the model; a turned leg does.
        Assert.NotEqual(Quaternion.Identity, leg.LocalRotation);
        w.Movement.OnDirectionChanged(Vector2.Zero);
        w.Host.Step(20);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void AWeaponInstallsItsClipsAndKeepsTheSoldierAlive()
    {
        using var w = new SquadWorld(withWeapons: true);
        var soldier = OneSoldier(w);
        var animations = soldier.GetComponentInChildren<PlayerAnimationsController>()!;
        var pistol = w.Weapons!.CurrentSettings!;

        animations.SetWeapon(pistol);

        Assert.True(animations.Animator!.GetBool(PlayerAnimationsController.IS_ALIVE));
        // Compares by reference, so the states must hold the weapon's own clips and not others
        // that look alike.
        Assert.Same(pistol.RunAnimationClip, animations.Animator.GetStateClip("Run"));
        Assert.Same(pistol.IdleAnimationClip, animations.Animator.GetStateClip("Idle"));
        Assert.Same(pistol.ShootAnimationClip, animations.Animator.GetStateClip("Fire"));
    }

    [Fact]
    public void DefaultSoldiersWearTheHeadSkinAndFollowTheStoresChoice()
    {
        using var w = new SquadWorld();
        w.Start();
        w.Squad.AddCharacters(2, 6, Vector3.Zero, true);
        // Added as a non-default soldier, so it must stay without a skin both now and after the
        // selection changes.
        w.Squad.AddCharacters(1, 6, Vector3.Zero, false);
        var skins = w.Squad.Characters.Select(c => c.GetComponentInChildren<CharacterSkinController>()!).ToList();

        Assert.Equal("Helmet", skins[0].CurrentSkin!.Name);
        Assert.Equal("Helmet", skins[1].CurrentSkin!.Name);
        Assert.Null(skins[2].CurrentSkin);
        Assert.Same(skins[0].HeadSkinMount, skins[0].CurrentSkin!.Transform.Parent);
        Assert.Equal("HeadSkin", skins[0].HeadSkinMount!.SceneObject.Name);

        // Kept from before the change, to check afterwards that the old skin was destroyed and not
        // left in the world.
        var helmet = skins[0].CurrentSkin!;
        CharacterSkinController.RaiseSelectedChanged(w.World.Content.LoadTemplate("Characters/HeadSkins/Cap"));
        // The step lets the replacement finish before the old helmet is checked.
        w.Host.Step();

        Assert.Equal("Cap", skins[0].CurrentSkin!.Name);
        Assert.Equal("Cap", skins[1].CurrentSkin!.Name);
        Assert.Null(skins[2].CurrentSkin);
        Assert.False(helmet.Exists());
    }

    [Fact]
    public void RagdollFreezesEveryBody()
    {
        using var w = new SquadWorld();
        var ragdoll = w.World.Instantiate("Characters/Ragdolls/Soldier").GetComponent<RagdollObject>()!;
        var bodies = ragdoll.SceneObject.GetComponentsInChildren<PhysicsBody>();
        Assert.Equal(4, bodies.Count);
        Assert.Same(bodies[0], ragdoll.CenterBody);
        // Shows that the bodies are simulated at first, so the kinematic check after Diactivate
        // means something.
        w.Host.Step(10);
        Assert.All(bodies, b => Assert.False(b.IsKinematic));

        ragdoll.Diactivate();
        // Read right after the freeze and compared exactly after 30 frames, so even a slight drift
        // would fail.
        var positions = bodies.Select(b => b.Transform.Position).ToList();
        w.Host.Step(30);

        Assert.All(bodies, b => Assert.True(b.IsKinematic));
        Assert.Equal(positions, bodies.Select(b => b.Transform.Position));
    }
}
