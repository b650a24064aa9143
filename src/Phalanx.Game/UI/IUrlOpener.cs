namespace Phalanx.Game.UI;

/// <summary>Opens a web address in the browser or store application (a world service of the host).</summary>
public interface IUrlOpener
{
    void Open(string url);
}
