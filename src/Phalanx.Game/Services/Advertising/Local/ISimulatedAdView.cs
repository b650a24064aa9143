namespace Phalanx.Game.Services.Advertising.Local;

/// <summary>What shows a simulated advertisement on screen; the service keeps all timing.</summary>
public interface ISimulatedAdView
{
    /// <summary>The player pressed close.</summary>
    event Action? CloseClicked;

    void Open(SimulatedAdKind kind, string networkName);

    /// <summary>Seconds left on the countdown, whether close is allowed now and whether the reward was granted.</summary>
    void Refresh(float remaining, bool closable, bool rewardGranted);

    void Close();
}
