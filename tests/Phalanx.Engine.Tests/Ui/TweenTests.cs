/*
 * Drives tweens with fixed frame times and compares the values after each frame with ones worked
 * out by hand. Tests of plain values install a TweenRunner in a headless world, while those that
 * animate interface elements go through the runner owned by the UI system. Time moves only when
 * the host steps, so every expected number follows from frame time, duration, delay and ease. The
 * last test checks the easing functions on their own.
 */
using System.Numerics;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Ui;

namespace Phalanx.Engine.Tests.Ui;

public class TweenTests
{
    [Fact]
    public void Linear_tween_follows_the_frames_and_completes_once()
    {
        // Four frames of 0.25 s fill the one-second tween, adding 2.5 each.
        using var host = SteppedHost(0.25f);
        var tweens = TweenRunner.Install(host.World);
        var value = 0f;
        var completions = 0;
        var tween = tweens.Float(null, 0f, 10f, 1f, v => value = v).SetEase(Ease.Linear).OnComplete(() => completions++);

        var seen = new List<float>();
        // Two frames more than needed, to show that the value rests at 10 and the completion
        // action does not run again.
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            seen.Add(value);
        }

        Assert.Equal([2.5f, 5f, 7.5f, 10f, 10f, 10f], seen);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void Delay_holds_the_start_and_the_start_value_is_read_when_it_begins()
    {
        using var host = SteppedHost(0.25f);
        var ui = UiSystem.Install(host.World);
        var rect = host.World.CreateObject("Panel").AddComponent<UiRect>();
        rect.AnchoredPosition = new Vector2(0, 0);
        // Two frames of delay, then two of movement. Starting from 50, the halfway point is 75; a
        // start value captured at this call would have given 50 there.
        ui.Tweens.Move(rect, new Vector2(100, 0), 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);

        host.Step(); // 0.25 s of delay
        rect.AnchoredPosition = new Vector2(50, 0); // moved before the tween starts: it starts from here
        host.Step(); // delay over
        // This frame only uses up the delay, so the rect is still where it was put.
        Assert.Equal(50f, rect.AnchoredPosition.X);
        host.Step();
        Assert.Equal(75f, rect.AnchoredPosition.X);
        host.Step();
        Assert.Equal(100f, rect.AnchoredPosition.X);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_tweens_but_not_unscaled_ones()
    {
        using var host = SteppedHost(0.1f);
        var tweens = TweenRunner.Install(host.World);
        float scaled = 0f, unscaled = 0f;
        tweens.Float(null, 0f, 1f, 1f, v => scaled = v).SetEase(Ease.Linear);
        tweens.Float(null, 0f, 1f, 1f, v => unscaled = v).SetEase(Ease.Linear).SetUnscaled();

        // Five frames of 0.1 s pass with scaled time frozen, so only the unscaled tween reaches
        // 0.5. After five more at normal scale it has finished, and the scaled one is halfway.
        host.World.Time.TimeScale = 0f;
        host.Step(5);

        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 4);

        host.World.Time.TimeScale = 1f;
        host.Step(5);
        Assert.Equal(0.5f, scaled, 4);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void Kill_by_target_stops_where_it_is_or_jumps_to_the_end()
    {
        using var scene = new UiScene();
        var group = scene.Element("Panel", null, 0, 0, 100, 100).AddComponent<UiGroup>();
        var image = scene.Image("Bar", null, 0, 0, 100, 100);
        image.FillAmount = 0f;
        var completed = new List<string>();
        scene.Ui.Tweens.Fade(group, 0f, 1f).SetEase(Ease.Linear).OnComplete(() => completed.Add("fade"));
        scene.Ui.Tweens.Fill(image, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed.Add("fill"));
        scene.Host.Step(30); // half a second at 60 frames per second

        // Kill returns how many tweens it ended. Without complete, the fade stays near 0.5 and its
        // action is not run; with it, the fill jumps to 1 and its action runs.
        Assert.Equal(1, scene.Ui.Tweens.Kill(group));
        Assert.Equal(1, scene.Ui.Tweens.Kill(image, complete: true));
        // Long enough for the fade to reach 1 if it were still alive.
        scene.Host.Step(60);

        Assert.Equal(0.5f, group.Alpha, 2);
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(["fill"], completed);
        Assert.False(scene.Ui.Tweens.IsTweening(group));
    }

    [Fact]
    public void Tween_of_a_destroyed_target_ends_silently()
    {
        using var scene = new UiScene();
        var image = scene.Image("Flash", null, 0, 0, 100, 100);
        var completed = false;
        var tween = scene.Ui.Tweens.Colour(image, Color.Red, 1f).OnComplete(() => completed = true);
        scene.Host.Step();

        scene.World.Destroy(image.SceneObject);
        // Two seconds, twice the tween's duration, so a surviving tween would have completed by
        // now.
        scene.Host.Step(120);

        Assert.False(tween.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth_and_end_where_the_last_loop_ends()
    {
        using var host = SteppedHost(0.25f);
        var tweens = TweenRunner.Install(host.World);
        var value = 0f;
        // One loop is a single direction: 0 to 1 in two frames, then 1 to 0 in two more. With two
        // loops the final value is therefore the start value, 0.
        tweens.Float(null, 0f, 1f, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(2, TweenLoopMode.Yoyo);

        var seen = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            seen.Add(value);
        }

        Assert.Equal([0.5f, 1f, 0.5f, 0f, 0f], seen);
    }

    [Fact]
    public void Completion_action_can_chain_the_next_tween()
    {
        using var host = SteppedHost(0.5f);
        var tweens = TweenRunner.Install(host.World);
        var value = 0f;
        // The start is given as a getter, so the chained tween begins from the 1 left by the
        // first. It is added while the first completes and advances from the next frame: 1, then 2
        // halfway, then 3.
        tweens.Float(null, () => value, v => value = v, 1f, 0.5f).OnComplete(
            () => tweens.Float(null, () => value, v => value = v, 3f, 1f).SetEase(Ease.Linear));

        host.Step();
        Assert.Equal(1f, value);
        host.Step();
        Assert.Equal(2f, value);
        host.Step();
        Assert.Equal(3f, value);
    }

    // Frames longer than the world's clamp (a tenth of a second) keep these tables short.
    private static HeadlessHost SteppedHost(float frameTime)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 }, frameTime: frameTime);
        // Must be raised before the first step; otherwise a 0.25 s frame would advance the tweens
        // by only 0.1 s.
        host.World.Time.MaximumDeltaTime = 1f;
        return host;
    }

    /// <summary>
    /// InOutQuad joins two halves: 2 × 0.25² = 0.125 at a quarter, and 1 - 0.125 = 0.875 at three
    /// quarters. OutCubic gives 1 - 0.5³ = 0.875. The Back pair mirror each other, so their
    /// midpoints add up to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)] // overshoots past the end mid-way
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void Easing_curves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
        // Every curve, overshooting ones included, must start at 0 and end at 1.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }
}
