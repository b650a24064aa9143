/*
 * Checks random picks, weighted picks and shuffling on lists. Each operation takes its random
 * source as an argument, so seeded generators make the results repeatable. The weighted choice is
 * tested both through ElementAtWeight with a fixed draw and through GetRandomElementWithWeight
 * with random ones.
 */
using Phalanx.Engine;
using Phalanx.Game.Core.Utils;

namespace Phalanx.Game.Tests.Core.Utils;

public sealed class ListExtentionsTests
{
    private static readonly Weighted[] OneZeroThree = [new("a", 1), new("b", 0), new("c", 3)];

    [Fact]
    public void A_pick_from_an_empty_or_absent_list_is_nothing_and_draws_nothing()
    {
        var random = new GameRandom(5);
        // A twin with the same seed shows at the end that the empty picks used up no random
        // number: both generators must still give the same next value.
        var twin = new GameRandom(5);

        Assert.Null(new List<string>().RandomObject(random));
        Assert.Null(((List<string>?)null).RandomObject(random));
        Assert.Equal(0, new List<int>().RandomObject(random));
        Assert.Equal(twin.NextDouble(), random.NextDouble());
    }

    [Fact]
    public void Random_object_reaches_every_index()
    {
        var random = new GameRandom(11);
        var list = new[] { 1, 2, 3 };

        var seen = Enumerable.Range(0, 200).Select(_ => list.RandomObject(random)).ToHashSet();

        Assert.Equal([1, 2, 3], seen.Order());
    }

    /// <summary>
    /// The running sums are 1, 1 and 4. A draw of 1 is not below the first two, so it goes to "c"
    /// and skips the zero weight. A draw of 4 lies above no sum's reach and falls back to the first
    /// element.
    /// </summary>
    [Theory]
    [InlineData(0f, "a")]
    [InlineData(0.999f, "a")]
    [InlineData(1f, "c")]
    [InlineData(3.999f, "c")]
    [InlineData(4f, "a")]
    public void A_weighted_pick_takes_the_first_running_sum_above_the_draw(float draw, string expected)
    {
        Assert.Equal(expected, ListExtentions.ElementAtWeight(OneZeroThree, draw).Name);
    }

    [Fact]
    public void An_element_of_weight_zero_is_never_picked()
    {
        var random = new GameRandom(3);

        var picks = Enumerable.Range(0, 5000).Select(_ => OneZeroThree.GetRandomElementWithWeight(random).Name).ToList();

        Assert.DoesNotContain("b", picks);
        // Weight 3 out of a total of 4 gives an expected share of 0.75.
        Assert.InRange(picks.Count(p => p == "c") / 5000.0, 0.70, 0.80);
    }

    [Fact]
    public void All_weights_zero_pick_the_first_and_an_empty_list_is_an_error()
    {
        // With a total of 0 no running sum exceeds the draw, so the first element is the fallback.
        Weighted[] zeros = [new("x", 0), new("y", 0)];

        Assert.Equal("x", zeros.GetRandomElementWithWeight(new GameRandom(1)).Name);
        Assert.Throws<ArgumentException>(() => Array.Empty<Weighted>().GetRandomElementWithWeight(new GameRandom(1)));
    }

    [Fact]
    public void Mix_keeps_every_element_duplicates_included_and_replays_with_the_same_seed()
    {
        var a = new List<int> { 1, 2, 2, 3, 4, 5, 6, 7 };
        var b = new List<int>(a);

        a.Mix(new GameRandom(9));
        b.Mix(new GameRandom(9));

        // Sorting removes the order, so this proves that nothing was lost or added, including the
        // repeated 2.
        Assert.Equal([1, 2, 2, 3, 4, 5, 6, 7], a.Order());
        Assert.Equal(a, b);
        Assert.NotEqual([1, 2, 2, 3, 4, 5, 6, 7], a);
    }

    private sealed record Weighted(string Name, float Weight) : IWeightRandomInfo;
}
