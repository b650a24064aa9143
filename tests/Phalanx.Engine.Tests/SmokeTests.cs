/*
 * Checks that the engine reports its own name as "Phalanx.Engine".
 */
namespace Phalanx.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void EngineNameIsSet() => Assert.Equal("Phalanx.Engine", EngineInfo.Name);
}
