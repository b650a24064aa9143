/*
 * Tells which advertisement is on screen, None meaning that nothing is.
 */
namespace Phalanx.Game.Services.Advertising.Local;

public enum SimulatedAdKind
{
    None = 0,
    Interstitial = 1,
    Rewarded = 2,
}
