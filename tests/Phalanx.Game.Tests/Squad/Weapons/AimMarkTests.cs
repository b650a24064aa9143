/*
 * Takes one aim mark through its two calls: Initialize sizes the disc and sets the animation speed
 * from the mark's info, then Activate deals the damage and spawns the effect at once, with no
 * frame stepped between.
 */
using System.Numerics;
using Phalanx.Engine.Animation;
using Phalanx.Game.Squad.Weapons;

namespace Phalanx.Game.Tests.Squad.Weapons;

public sealed class AimMarkTests : IDisposable
{
    private readonly WeaponRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_mark_scales_to_its_diameter_fills_at_one_over_the_duration_and_hurts_the_nearest_few()
    {
        var obj = _rig.World.CreateObject("Mark");
        obj.Transform.Position = new Vector3(10f, 0f, 10f);
        var body = _rig.World.CreateObject("Disc", obj).Transform;
        var mark = obj.AddComponent<AimMark>();
        // The component's references are wired by hand before Initialize, which scales MarkBody
        // and sets the speed of Animator.
        mark.MarkBody = body;
        mark.Animator = obj.AddComponent<Animator>();
        mark.LayerMask = _rig.Scene.EnemyMask;
        // The distances are deliberately out of order, so the right victims cannot come from
        // taking the first two found.
        var victims = new[] { 2.5f, 1f, 4f, 2f }.Select(d => _rig.Scene.Target(new Vector3(10f + d, 0f, 10f), radius: 0.3f)).ToList();

        // Duration 2 gives animation speed 1 / 2 = 0.5, and radius 3 gives a disc scaled to 6.
        mark.Initialize(new AimMarkInfo(2f, 3f, 2, 25f, _rig.World.Content.LoadTemplate("MarkFx")));
        Assert.Equal(new Vector3(6f), body.LocalScale);
        Assert.Equal(0.5f, mark.Animator.Speed);

        mark.Activate();

        // At most two are hurt: those at 1 and 2 units. The one at 2.5 is within the radius but
        // only third nearest, and the one at 4 is outside.
        Assert.Equal(new[] { 0f, 25f, 0f, 25f }, victims.Select(v => v.TotalDamage));
        Assert.Equal(Vector3.Zero, victims[1].Hits[0].Direction);
        Assert.Contains(obj.Transform.Children, c => c.SceneObject.Name == "MarkFx");
    }
}
