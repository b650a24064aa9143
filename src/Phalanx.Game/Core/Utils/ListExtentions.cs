using Phalanx.Engine;

namespace Phalanx.Game.Core.Utils;

/// <summary>Random picks from lists, drawn from the world's random source so a seed replays them.</summary>
public static class ListExtentions
{
    /// <summary>An element at a uniformly drawn index; the default value for an absent or empty list (nothing is drawn then).</summary>
    public static T? RandomObject<T>(this IList<T>? list, GameRandom random)
    {
        if (list is null || list.Count == 0)
        {
            return default;
        }

        return list[random.Range(0, list.Count)];
    }

    /// <summary>Shuffles in place: repeatedly moves a random element of a copy to the end of the list.</summary>
    public static void Mix<T>(this IList<T> list, GameRandom random)
    {
        var copy = new List<T>(list);
        list.Clear();
        while (copy.Count > 0)
        {
            var element = copy.RandomObject(random)!;
            copy.Remove(element);
            list.Add(element);
        }
    }

    /// <summary>A pick weighted by <see cref="IWeightRandomInfo.Weight"/>; an element of weight 0 is never chosen unless all are 0.</summary>
    public static T GetRandomElementWithWeight<T>(this IList<T> list, GameRandom random)
        where T : IWeightRandomInfo
    {
        var total = TotalWeight(list);
        return ElementAtWeight(list, random.Range(0f, total));
    }

    /// <summary>
    /// The first element whose running sum of weights is strictly greater than <paramref name="draw"/>;
    /// the first element when none is (a draw equal to the total). A draw on the boundary of two
    /// elements goes to the later one.
    /// </summary>
    public static T ElementAtWeight<T>(IList<T> list, float draw)
        where T : IWeightRandomInfo
    {
        if (list.Count == 0)
        {
            throw new ArgumentException("A weighted pick needs at least one element.", nameof(list));
        }

        var sum = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            sum += list[i].Weight;
            if (sum > draw)
            {
                return list[i];
            }
        }

        return list[0];
    }

    private static float TotalWeight<T>(IList<T> list)
        where T : IWeightRandomInfo
    {
        if (list.Count == 0)
        {
            throw new ArgumentException("A weighted pick needs at least one element.", nameof(list));
        }

        var total = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            total += list[i].Weight;
        }

        return total;
    }
}
