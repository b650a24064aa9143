using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.UI.Buttons;

/// <summary>Debugging aid: raises the coin balance to at least 1, then doubles it (two writes).</summary>
public sealed class AddMoneyButton : PressForwarder
{
    public void AddMoney()
    {
        var coins = Saves.SoftCurrency;
        coins.Value = Math.Max(1d, coins.Value);
        coins.Value *= 2d;
    }

    protected override void OnPressed() => AddMoney();
}
