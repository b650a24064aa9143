using Phalanx.Engine;

namespace Phalanx.Desktop.Replays;

/// <summary>Moves the world's clock before each step, in place of the host (recording and replaying runs).</summary>
internal interface IFrameDriver
{
    void BeforeStep(World world);
}
