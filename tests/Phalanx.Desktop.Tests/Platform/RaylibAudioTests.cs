/*
 * Checks the decibel to gain conversion at three decimals: -20 gives 10^(-20/20) = 0.1, 12 is
 * capped at 1 and -80 rounds to 0.
 */
using Phalanx.Desktop.Platform;

namespace Phalanx.Desktop.Tests.Platform;

public class RaylibAudioTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(12f, 1f)]
    public void Master_volume_in_decibels_becomes_a_linear_gain(float decibels, float expected)
    {
        Assert.Equal(expected, RaylibAudio.DecibelsToLinear(decibels), 3);
    }
}
