using Phalanx.Engine.Content;

namespace Phalanx.Game.Economy.Store;

/// <summary>A head skin: the object worn by the soldiers and shown on the store screen.</summary>
public sealed class StoreItemSkinHeadSettings : StoreItemSettings
{
    [Tunable]
    private Template? _skin = null;

    public Template? Skin => _skin;

    public override bool IsSelectable => true;
}
