/*
 * Numbers are explicit because enum values are stored as Int32.
 */
namespace Phalanx.Engine.Tests.Storage.Nrbf;

public enum FixtureCategory
{
    Skin = 0,
    Perk = 1,
}
