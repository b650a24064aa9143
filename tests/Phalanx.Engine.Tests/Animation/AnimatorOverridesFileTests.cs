/*
 * Writes small JSON clips and an override asset to a temporary content root and loads them through
 * the content system, checking that an override can name its clip by path and that a bad clip
 * reports its file and field.
 */
using Phalanx.Engine.Animation;
using Phalanx.Engine.Content;

namespace Phalanx.Engine.Tests.Animation;

public sealed class AnimatorOverridesFileTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "phalanx-overrides-" + Guid.NewGuid().ToString("N"));

    public AnimatorOverridesFileTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "animation", "Rifle"));
        // The JSON holds no name; the loaded clip gets RifleRun from its file name.
        File.WriteAllText(Path.Combine(_root, "animation", "Rifle", "RifleRun.json"), """{ "length": 0.5, "loop": true }""");
        File.WriteAllText(Path.Combine(_root, "animation", "Rifle", "Overrides.json"), """{ "clips": { "Run": "animation/Rifle/RifleRun" } }""");
        File.WriteAllText(Path.Combine(_root, "animation", "Bad.json"), """{ "length": 1, "tracks": [ { "path": "", "keys": [] } ] }""");
    }

    [Fact]
    public void Override_asset_names_its_clips_by_path()
    {
        using var rig = new AnimationRig(new AnimatorController { States = { AnimationRig.State("Run", AnimationRig.Plain("Run")) } }, contentRoot: _root);
        rig.Animator.Overrides = rig.World.Content.LoadSettings<AnimatorOverrides>("animation/Rifle/Overrides");
        var clip = rig.Animator.GetStateClip("Run")!;
        Assert.Equal(("RifleRun", 0.5f), (clip.Name, clip.Length));
    }

    [Fact]
    public void Broken_clip_file_names_the_file_and_field()
    {
        var store = new ContentStore(_root);
        var e = Assert.Throws<ContentException>(() => store.LoadSettings<AnimationClip>("animation/Bad"));
        // The reported path starts at content/ instead of the temporary directory, and has the
        // extension that the load call left out.
        Assert.Equal("content/animation/Bad.json", e.File);
        Assert.Equal("tracks[0].path", e.Field, ignoreCase: true);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
