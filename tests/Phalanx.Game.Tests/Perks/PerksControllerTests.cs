/*
 * Tests the rules of the perk pool on small hand-made sets of perks. Perk builds a perk with a
 * weight and a settings path; a test hands such perks to Initialize, then reads the pool through
 * GetNextPerks and GetWeight. Picks are simulated by raising the static perk event, which the pool
 * answers by changing its contents and weights. The world has a fixed seed, so the random draws
 * repeat from run to run.
 */
using Phalanx.Engine;
using Phalanx.Engine.Hosting;
using Phalanx.Game.Core;
using Phalanx.Game.Perks;
using Phalanx.Game.Perks.SquadPerks;
using Phalanx.Game.Tests.Core;

namespace Phalanx.Game.Tests.Perks;

/// <summary>The perk pool: weighted draws of distinct perks, unique perks and weight correlations.</summary>
[Collection(StaticsCollection.Name)]
public sealed class PerksControllerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly PerksController _pool;

    public PerksControllerTests()
    {
        GameStatics.ResetAll();
        _host = new HeadlessHost(new WorldOptions { Seed = 7, ComponentAssemblies = [typeof(PerksController).Assembly] });
        _pool = _host.World.CreateObject("Perks").AddComponent<PerksController>();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.ResetAll();
    }

    /// <summary>
    /// Correlations name their target by settings path, so the path set here must match the one
    /// given to PerksCorrelationInfo, for example "Settings/Perks/Other".
    /// </summary>
    public static PerkSettings Perk(string name, float weight, bool unique = false, params PerksCorrelationInfo[] correlations)
    {
        var perk = new PerkPlaceholderSettings();
        perk.Configure(weight, unique, description: name, correlations: correlations);
        perk.SetPath("Settings/Perks/" + name);
        return perk;
    }

    [Fact]
    public void A_perk_of_weight_zero_is_never_offered_and_an_offer_of_three_holds_the_others_once_each()
    {
        var a = Perk("A", 1);
        var b = Perk("B", 3);
        var c = Perk("C", 0);
        _pool.Initialize([a, b, c]);

        // One draw could leave C out by chance, so it is repeated. Three perks are asked for but
        // only two can be drawn, so the offer comes back short instead of repeating one.
        for (var i = 0; i < 50; i++)
        {
            var offer = _pool.GetNextPerks(3);
            Assert.Equal(2, offer.Count);
            Assert.Equal(new HashSet<PerkSettings> { a, b }, offer.ToHashSet());
        }
    }

    [Fact]
    public void Draws_follow_the_weights()
    {
        var a = Perk("A", 1);
        var b = Perk("B", 3);
        _pool.Initialize([a, b]);

        // Drawing does not take a perk out of the pool, so each of the 4000 draws sees the same
        // weights. The expected share is 3 / (1 + 3) = 0.75 with a spread of about 0.007, which
        // leaves the limits far from chance.
        var firstB = Enumerable.Range(0, 4000).Count(_ => _pool.GetNextPerks(1)[0] == b);

        // Three quarters by weight; 4000 draws keep the share within a few percent.
        Assert.InRange(firstB / 4000.0, 0.71, 0.79);
    }

    [Fact]
    public void A_unique_pick_leaves_the_pool_and_correlations_move_other_weights_out_and_back()
    {
        var unique = Perk("Unique", 1, unique: true, new PerksCorrelationInfo("Settings/Perks/Other", -5));
        var other = Perk("Other", 2);
        var booster = Perk("Booster", 1, false, new PerksCorrelationInfo("Settings/Perks/Other", 4));
        _pool.Initialize([unique, other, booster]);

        // The unique pick drops out, so its weight reads null, and its correlation takes Other
        // from 2 to 2 - 5 = -3. The negative weight is kept as it is and merely bars Other from
        // offers.
        GameEvents.RaisePerkActivated(unique);
        Assert.Null(_pool.GetWeight(unique));
        Assert.Equal(-3f, _pool.GetWeight(other));
        Assert.Equal(new[] { booster }, _pool.GetNextPerks(3));

        // The boost adds to the stored weight: -3 + 4 = 1. Had it been cut off at zero, the result
        // would be 4. Three are asked for and only two remain, so finding Other in the offer does
        // not depend on luck.
        GameEvents.RaisePerkActivated(booster);
        Assert.Equal(1f, _pool.GetWeight(other));
        Assert.Contains(other, _pool.GetNextPerks(3));
    }

    [Fact]
    public void An_empty_pool_offers_nothing() => Assert.Empty(_pool.GetNextPerks(3));
}
