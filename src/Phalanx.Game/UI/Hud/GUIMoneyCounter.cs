using System.Globalization;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.UI.Hud;

/// <summary>The coin balance ("soft_currency_key"), in whole coins with halves going to the even neighbour.</summary>
public sealed class GUIMoneyCounter : Component
{
    [Tunable]
    private UiLabel? _moneyLabel = null;

    private PrefsDouble? _balance;

    public static string Format(double balance) =>
        Math.Round(balance, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    protected override void OnBecameActive()
    {
        if (!Saves.IsInitialized)
        {
            return;
        }

        // The holder subscribed to is kept: saved values may be rebuilt while this is up.
        _balance = Saves.SoftCurrency;
        _balance.OnValueChanged += Show;
        Show(_balance.Value);
    }

    protected override void OnBecameInactive()
    {
        if (_balance is not null)
        {
            _balance.OnValueChanged -= Show;
            _balance = null;
        }
    }

    private void Show(double balance)
    {
        if (_moneyLabel.Exists())
        {
            _moneyLabel!.Text = Format(balance);
        }
    }
}
