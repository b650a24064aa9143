namespace Phalanx.Game.Core;

/// <summary>The full-screen overlay shown while the game changes scenes (the screen manager provides it).</summary>
public interface ITransactionOverlay
{
    void SetTransaction(bool isShown);
}
