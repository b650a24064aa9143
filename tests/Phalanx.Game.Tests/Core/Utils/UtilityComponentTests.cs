/*
 * Covers small gameplay components and object helpers: sound switching, layers and materials for
 * whole hierarchies, timed removal, movement, animation events and the score. Most tests create a
 * component in the shared core world and step its host with a fixed frame time. One builds its own
 * host, because it needs the shipped enemy rig. Saved values and the score instance are static, so
 * the class belongs to the non-parallel statics collection.
 */
using System.Numerics;
using Phalanx.Engine.Audio;
using Phalanx.Engine.Rendering;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Core.Utils;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Core.Utils;

[Collection(StaticsCollection.Name)]
public sealed class UtilityComponentTests : IDisposable
{
    private readonly CoreWorld _core = new();

    public void Dispose() => _core.Dispose();

    /// <summary>
    /// NaN stands for a parameter that is not set, so a comparison with an expected volume fails
    /// instead of matching a default by chance.
    /// </summary>
    private float MasterVolume => AudioMixer.Of(_core.World).TryGetFloat("masterVolume", out var v) ? v : float.NaN;

    [Fact]
    public void The_sounds_switch_sets_the_master_volume_at_once_while_the_manager_is_active()
    {
        var sounds = _core.Create<SoundsManager>();
        // Creating the manager already applies the saved setting, before any change is made.
        Assert.Equal(0.00001f, MasterVolume);

        Saves.IsSounds.Value = 0;
        Assert.Equal(-79.999f, MasterVolume);
        Saves.IsSounds.Value = 1;
        Assert.Equal(0.00001f, MasterVolume);

        // Once disabled, the manager must no longer react to the saved value, so the volume stays
        // at its last setting.
        sounds.Enabled = false;
        Saves.IsSounds.Value = 0;
        Assert.Equal(0.00001f, MasterVolume);
    }

    [Fact]
    public void Sounds_saved_off_start_muted()
    {
        // Set before the manager exists, so the muted volume must come from reading the saved
        // value at start and not from a change event.
        Saves.IsSounds.Value = 0;

        _core.Create<SoundsManager>();

        Assert.Equal(-79.999f, MasterVolume);
    }

    [Fact]
    public void Set_layer_reaches_every_child_inactive_ones_included()
    {
        _core.World.Layers.Define(8, "Enemy");
        var root = _core.World.CreateObject("Root");
        var child = _core.World.CreateObject("Child", root);
        var grandChild = _core.World.CreateObject("GrandChild", child);
        // An inactive child must not stop the walk, so the grandchild below it is checked as well.
        child.SetActive(false);

        root.SetLayer("Enemy");

        Assert.Equal([8, 8, 8], new[] { root.Layer, child.Layer, grandChild.Layer });
        // Only layer 8 has been given a name here, and an unknown name is an error, not a silent
        // fallback.
        Assert.Throws<ArgumentException>(() => root.SetLayer("Enemies"));
    }

    [Fact]
    public void Set_material_reaches_every_renderer_below_the_object()
    {
        var root = _core.World.CreateObject("Root");
        var a = root.AddComponent<MeshRenderer>();
        var childObject = _core.World.CreateObject("Child", root);
        var b = childObject.AddComponent<MeshRenderer>();
        // Switched off to show that renderers on inactive objects also get the material.
        childObject.SetActive(false);
        var material = _core.World.Materials.Get("frozen");

        root.SetMaterial(material);

        Assert.Same(material, a.Material);
        Assert.Same(material, b.Material);
    }

    [Fact]
    public void The_autodestroyer_removes_its_object_after_its_timer()
    {
        var effect = _core.World.CreateObject("Fx");
        // The object is inactive while the component is added, so the timer is set before the
        // component becomes active.
        effect.SetActive(false);
        effect.AddComponent<ParticleSystemAutodestroyer>().Timer = 1f;
        effect.SetActive(true);
        _core.Host.FrameTime = 0.1f;

        // Nine frames make 0.9 s, short of the timer. Two more reach 1.1 s, which leaves a frame
        // of room for rounding and start-up.
        _core.Host.Step(9);
        Assert.False(effect.IsDestroyed);
        _core.Host.Step(2);

        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void Test_fx_moves_along_the_world_forward_axis_whatever_its_rotation()
    {
        var fx = _core.Create<TestFx>();
        // Turned a quarter about Y, the object's own forward axis lies along X. Movement along Z
        // with X at 0 therefore shows that the world axis is used.
        fx.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        _core.Host.FrameTime = 0.05f;

        _core.Host.Step(4);

        Assert.Equal(0f, fx.Transform.Position.X, 4);
        // Updates begin in the first frame after the component was added.
        Assert.Equal(10f * 0.05f * 4, fx.Transform.Position.Z, 4);
    }

    [Fact]
    public void The_animation_event_receiver_raises_its_event()
    {
        var receiver = _core.Create<AnimationEventReciver>();
        var fired = 0;
        receiver.OnEventFired += () => fired++;

        receiver.FireEvent();
        receiver.FireEvent();

        Assert.Equal(2, fired);
    }

    [Fact]
    public void The_animation_event_receiver_hears_the_enemy_strike_once_per_attack()
    {
        using var host = new Phalanx.Engine.Hosting.HeadlessHost(new Phalanx.Engine.WorldOptions
        {
            Seed = 1,
            ContentRoot = Phalanx.Engine.Content.ContentStore.FindDefaultRoot(),
            ComponentAssemblies = [typeof(AnimationEventReciver).Assembly],
        });
        var enemy = host.World.Instantiate("animation/Rigs/Enemy");
        var animator = enemy.GetComponentInChildren<Phalanx.Engine.Animation.Animator>()!;
        // The receiver goes on the animator's own object, which is where the strike event has to
        // find it.
        var receiver = animator.SceneObject.AddComponent<AnimationEventReciver>();
        var fired = 0;
        receiver.OnEventFired += () => fired++;

        // Lets the rig run one frame before the attack is triggered.
        host.Step();
        animator.SetTrigger("Attack");
        // Two seconds give the strike time to happen, and an event raised twice for one trigger
        // would show in the count.
        host.RunSeconds(2f);

        Assert.Equal(1, fired);
    }

    [Fact]
    public void The_score_counts_experience_only_while_active()
    {
        var score = _core.Create<ScoreController>();
        score.AddKilledEnemyExp(2.5f);
        score.AddKilledEnemyExp(1f);
        score.Enabled = false;
        score.AddKilledEnemyExp(10f);

        // Only the first two amounts count, 2.5 + 1; the 10 arrives while the component is
        // disabled.
        Assert.Equal(3.5f, score.CurrentExp);
        // Disabling stops the counting but does not clear the static instance.
        Assert.Same(score, ScoreController.Instance);
    }
}
