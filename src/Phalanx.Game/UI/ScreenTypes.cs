namespace Phalanx.Game.UI;

/// <summary>The full-screen panels of the interface; exactly one is visible at a time.</summary>
public enum ScreenTypes
{
    None = 0,
    Main = 1,
    Game = 2,
    Result = 3,
    Gallery = 4,
    RateUs = 5,
    GDPR = 6,
    Shop = 7,
    Settings = 8,
    ChestRoom = 9,
    Gift = 10,
    SelectLevel = 11,
    SelectSurviveLevel = 12,
    OpenChest = 13,
    OfflineReward = 14,
    Pause = 15,
}
