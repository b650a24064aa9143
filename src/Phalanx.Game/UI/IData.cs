namespace Phalanx.Game.UI;

/// <summary>Data handed to a screen when it is shown; every caller passes nothing today.</summary>
public interface IData
{
}
