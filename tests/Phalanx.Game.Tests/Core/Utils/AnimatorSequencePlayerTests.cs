/*
 * Checks a player that turns an animation state's normalized time into one mesh name from a
 * sequence. GetMesh does the mapping, and the state callbacks put its result on a mesh renderer
 * below the animator's object. The sequence can also come from JSON.
 */
using Phalanx.Engine;
using Phalanx.Engine.Animation;
using Phalanx.Engine.Rendering;
using Phalanx.Game.Core.Utils;

namespace Phalanx.Game.Tests.Core.Utils;

public sealed class AnimatorSequencePlayerTests
{
    private static readonly string[] Frames = ["Models/Flag_0", "Models/Flag_1", "Models/Flag_2", "Models/Flag_3"];

    /// <summary>
    /// Time is clamped to 0..1 and multiplied by the last index, 3, then truncated. So 0.33 gives
    /// 0.99 and frame 0, while 0.34 gives 1.02 and frame 1. The last frame appears only from time 1
    /// on.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.33f, 0)]
    [InlineData(0.34f, 1)]
    [InlineData(0.99f, 2)]
    [InlineData(1f, 3)]
    [InlineData(2.5f, 3)]
    public void The_frame_is_the_truncated_lerp_of_the_clamped_time(float t, int frame)
    {
        Assert.Equal(Frames[frame], new AnimatorSequencePlayer(Frames).GetMesh(t));
    }

    [Fact]
    public void An_empty_sequence_has_no_frame()
    {
        Assert.Null(new AnimatorSequencePlayer([]).GetMesh(0.5f));
    }

    [Fact]
    public void Entering_and_updating_the_state_show_the_frame_on_the_childs_renderer()
    {
        using var world = new World(new WorldOptions { Seed = 1, Clock = new ManualClock() });
        var root = world.CreateObject("Flag");
        var animator = root.AddComponent<Animator>();
        // The renderer sits on a child, so the player has to search below the animator's object.
        var renderer = world.CreateObject("Mesh", root).AddComponent<MeshRenderer>();
        var player = new AnimatorSequencePlayer(Frames);

        player.OnStateEnter(animator, new AnimatorStateInfo("Wave", 0f, 1f, 1f, true));
        Assert.Equal((MeshKind.Model, "Models/Flag_0"), (renderer.Mesh, renderer.Model));

        // Time 0.7 gives 2.1, which truncates to frame 2.
        player.OnStateUpdate(animator, new AnimatorStateInfo("Wave", 0.7f, 1f, 1f, true));
        Assert.Equal("Models/Flag_2", renderer.Model);
    }

    [Fact]
    public void A_controller_file_sets_the_sequence()
    {
        // Uses the engine's content options, so the lower-case "sequence" is matched as it would
        // be in a content file.
        var options = Phalanx.Engine.Content.ContentJson.CreateOptions(null);

        var player = System.Text.Json.JsonSerializer.Deserialize<AnimatorSequencePlayer>("""{ "sequence": ["a", "b"] }""", options)!;

        Assert.Equal(["a", "b"], player.Sequence);
    }
}
