/*
 * Checks that the game project can be referenced and reports its title.
 */
namespace Phalanx.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void TitleIsSet() => Assert.Equal("Phalanx", GameInfo.Title);
}
