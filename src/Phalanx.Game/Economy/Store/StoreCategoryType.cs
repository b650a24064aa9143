/*
 * Groups store items, unlocks, selections and video counts by category.
 */
namespace Phalanx.Game.Economy.Store;

public enum StoreCategoryType
{
    None = 0,
    SkinHead = 1,
    Perk = 10,
}
