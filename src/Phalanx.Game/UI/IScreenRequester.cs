namespace Phalanx.Game.UI;

/// <summary>
/// Anything that asks the screen manager for screens names them here, so a check over the shipped content
/// can prove every screen a player can reach is registered (no press or level step leads to nothing).
/// </summary>
public interface IScreenRequester
{
    /// <summary>Adds every screen type this object may ask for, unconditionally or not.</summary>
    void GetRequestedScreens(ICollection<ScreenTypes> screens);
}
