using Phalanx.Game.Autoplay;

namespace Phalanx.Game.Tests.Autoplay;

/// <summary>A squad that gets nowhere with its goal first walks right up to it, then leaves it for another.</summary>
public sealed class AutoplayProgressTests
{
    private const double Step = 0.1;

    private readonly AutoplayProgress _progress = new() { StallSeconds = 8, ProgressDistance = 1f, SkipSeconds = 30 };
    private readonly object _goal = new();

    [Fact]
    public void A_goal_that_neither_comes_nearer_nor_is_hurt_is_closed_in_on_then_given_up_for_a_while()
    {
        var t = Run(_goal, 0, 7.9, _ => 11.3f, _ => 100f);
        Assert.False(_progress.IsClosingIn);

        t = Run(_goal, t, 0.3, _ => 11.3f, _ => 100f);
        Assert.True(_progress.IsClosingIn);

        // Closing in gets nowhere either: the goal is dropped, and left alone until its time out is over.
        var given = Enumerable.Range(0, 100).Select(i => t + (i * Step)).First(now => !_progress.Check(_goal, 11.3f, 100f, now));
        Assert.InRange(given, 15.9, 16.2);
        Assert.False(_progress.IsClosingIn);
        Assert.True(_progress.IsSkipped(_goal, given + 29.9));

        _progress.Expire(given + 30);
        Assert.False(_progress.IsSkipped(_goal, given + 30));
        Assert.True(_progress.Check(_goal, 11.3f, 100f, given + 30));
        Assert.False(_progress.IsClosingIn);
    }

    [Theory]
    [InlineData("nearer by a metre every 5 s")]
    [InlineData("hurt every 7 s while held at range")]
    public void A_goal_the_squad_gets_somewhere_with_is_never_given_up(string how)
    {
        Func<double, float> distance = how.StartsWith("nearer", StringComparison.Ordinal) ? now => 60f - (1.05f * (int)(now / 5)) : _ => 8.8f;
        Func<double, float> hp = how.StartsWith("hurt", StringComparison.Ordinal) ? now => 100f - (int)(now / 7) : _ => 100f;

        Run(_goal, 0, 120, distance, hp);

        Assert.False(_progress.IsClosingIn);
        Assert.False(_progress.IsSkipped(_goal, 120));
    }

    [Fact]
    public void Turning_to_another_goal_or_running_away_starts_the_watch_again()
    {
        var t = Run(_goal, 0, 8.5, _ => 11.3f, _ => 100f);
        Assert.True(_progress.IsClosingIn);

        var other = new object();
        t = Run(other, t, 7.5, _ => 11.3f, _ => 100f);
        Assert.False(_progress.IsClosingIn);

        _progress.Forget();
        Run(other, t, 7.5, _ => 11.3f, _ => 100f);
        Assert.False(_progress.IsClosingIn);
        Assert.False(_progress.IsSkipped(_goal, t));
    }

    // Checks the goal every step for the given seconds of game time; every check must keep the goal.
    private double Run(object goal, double from, double seconds, Func<double, float> distance, Func<double, float> hp)
    {
        var now = from;
        for (var i = 0; i * Step < seconds; i++)
        {
            now = from + (i * Step);
            Assert.True(_progress.Check(goal, distance(now), hp(now), now), $"given up at {now:0.0} s");
        }

        return now;
    }
}
