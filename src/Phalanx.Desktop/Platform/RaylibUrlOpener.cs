using Phalanx.Game.Services.Platform;
using Raylib_cs;

namespace Phalanx.Desktop.Platform;

/// <summary>Opens an address in the system's browser; callers pass only checked http or https addresses.</summary>
internal sealed class RaylibUrlOpener : IUrlOpener
{
    public void Open(Uri address) => Raylib.OpenURL(address.AbsoluteUri);
}
