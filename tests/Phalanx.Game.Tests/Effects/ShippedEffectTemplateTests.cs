/*
 * Runs the effect templates found under FX in a headless world with a fixed 0.05 s frame.
 * Templates feeds the stored paths to the theory, so a newly added template is tested without a
 * change here, while a separate fact pins a hand-written list of names. The last test keeps an
 * explosion looping and checks that stepping it allocates no memory.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Effects;
using Phalanx.Engine.Hosting;

namespace Phalanx.Game.Tests.Effects;

/// <summary>
/// The shipped effect templates, with the game's components known (an explosion also shakes the camera).
/// </summary>
public class ShippedEffectTemplateTests
{
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (var path in new ContentStore(ContentStore.FindDefaultRoot()).List("FX"))
        {
            data.Add(path);
        }

        return data;
    }

    [Fact]
    public void The_effects_the_game_names_exist()
    {
        var store = new ContentStore(ContentStore.FindDefaultRoot());
        Assert.All(new[] { "FX/Crit_FX", "FX/Muzzle_FX", "FX/Hit_FX", "FX/Death_FX", "FX/Explosion_FX", "FX/Coin_FX" }, p => Assert.True(store.Exists(p), p));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Effect_template_validates_plays_draws_and_finishes(string path)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 5, ContentRoot = ContentStore.FindDefaultRoot(), ComponentAssemblies = [typeof(GameSetup).Assembly] }, 0.05f);
        var obj = host.World.Instantiate(path);
        var effects = obj.GetComponentsInChildren<ParticleEffect>();
        Assert.NotEmpty(effects);
        foreach (var e in effects)
        {
            var validation = new ContentValidation(path);
            ObjectValidator.Validate(e, validation);
            validation.ThrowIfAny();
        }

        var root = obj.GetComponent<ParticleEffect>()!;
        if (!root.PlayOnAwake)
        {
            root.Play();
        }

        var drawn = 0;
        for (var i = 0; i < 4; i++)
        {
            host.Step();
            // The peak over four frames (0.2 s) is kept, so an effect that shows in just one of
            // them still passes.
            drawn = Math.Max(drawn, host.World.DrawList.Billboards.Count + host.World.DrawList.Meshes.Count);
        }

        Assert.True(drawn > 0);
        // A looping effect would not end by itself, so it is stopped before the 60 frames (60 ×
        // 0.05 = 3 s) it gets to die out.
        if (root.Loop)
        {
            root.Stop();
        }

        host.Step(60);
        // Either outcome counts as finished: the object is gone, or it still exists with a dead
        // root effect. Existence is tested first, so IsAlive is not asked of a destroyed object.
        Assert.False(obj.Exists() && root.IsAlive(), $"{path} still alive three seconds after its cycle");
    }

    [Fact]
    public void Stepping_live_effects_allocates_nothing()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 5, ContentRoot = ContentStore.FindDefaultRoot(), ComponentAssemblies = [typeof(GameSetup).Assembly] }, 0.05f);
        var obj = host.World.Instantiate("FX/Explosion_FX");
        foreach (var e in obj.GetComponentsInChildren<ParticleEffect>())
        {
            e.Loop = true;
        }

        // Ten frames run ahead of the measurement, which keeps the start-up of the effects out of
        // the count.
        host.Step(10);
        var allocated = AllocationProbe.FewestBytes(3, () => host.Step(30));
        // Billboards must still be on the draw list, or zero bytes could simply mean that nothing
        // was left to step.
        Assert.True(host.World.DrawList.Billboards.Count > 0);
        Assert.Equal(0, allocated);
    }
}
