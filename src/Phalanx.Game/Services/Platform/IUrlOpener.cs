namespace Phalanx.Game.Services.Platform;

/// <summary>Asks the platform to open an address in the browser. The caller checks the address first.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}
