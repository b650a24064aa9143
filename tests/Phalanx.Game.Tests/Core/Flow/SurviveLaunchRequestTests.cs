/*
 * Checks that SurviveLaunchRequest.Resolve turns an exact survive scene name into a request and
 * answers null for anything else. The valid names come back through the out parameter in both
 * cases, so a caller can list them after a refusal.
 */
using Phalanx.Game.Core;
using Phalanx.Game.Levels;
using Phalanx.Game.Tests.Levels.Fixtures;

namespace Phalanx.Game.Tests.Core.Flow;

public sealed class SurviveLaunchRequestTests : IDisposable
{
    private readonly ContentWorld _w = new();

    [Fact]
    public void A_shipped_survive_level_is_found_by_its_scene_name()
    {
        var request = SurviveLaunchRequest.Resolve(_w.World, "Survive_02", out var names);

        Assert.NotNull(request);
        Assert.Equal("Survive_02", request.Level.SceneName);
        Assert.Equal(LevelType.Survive, request.Level.Type);
        Assert.Contains("Survive_01", names);
        Assert.DoesNotContain("Level_08", names);
    }

    /// <summary>
    /// The last two cases contain valid names inside a path, so matching only a part of the text
    /// would wrongly accept them.
    /// </summary>
    [Theory]
    [InlineData("Nope")]
    [InlineData("Level_08")] // a campaign level, not a survive level
    [InlineData("survive_01")] // names are exact
    [InlineData("../levels/Survive_01")]
    [InlineData("Survive_01/../Survive_02")]
    public void Anything_but_a_listed_survive_level_is_refused_with_the_valid_names(string name)
    {
        Assert.Null(SurviveLaunchRequest.Resolve(_w.World, name, out var names));
        Assert.Equal(["Survive_01", "Survive_02", "Survive_03", "Survive_04", "Survive_05"], names);
    }

    public void Dispose() => _w.Dispose();
}
