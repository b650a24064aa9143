/*
 * Checks that settings loaded from JSON fill private tunable fields, including those of a base
 * class, and that a range on such a field is enforced.
 */
using Phalanx.Engine.Content;

namespace Phalanx.Engine.Tests.Core;

public class TunableSettingsTests
{
    public class BaseRow
    {
        /// <summary>
        /// Private to the base class, so reflection on the derived type alone would not return it;
        /// the loader has to visit the bases too.
        /// </summary>
        [Tunable]
        [Content.Range(1, 8)]
        private int _tier = 1;

        public int Tier => _tier;
    }

    public sealed class SpeedRow : BaseRow
    {
        [Tunable]
        private float _bulletSpeed = 10f;

        public float BulletSpeed => _bulletSpeed;
    }

    public sealed class RowSettings : SettingsAsset
    {
        [Tunable]
        private List<SpeedRow> _rows = new();

        public IReadOnlyList<SpeedRow> Rows => _rows;
    }

    [Fact]
    public void PrivateTunableFieldsOfTheClassAndItsBasesAreReadByContentName()
    {
        using var content = new TempContent().With("Settings/Rows", """{ "rows": [ { "tier": 2, "bulletSpeed": 14 }, { "tier": 3 } ] }""");
        using var host = content.Host();
        var settings = host.World.Content.LoadSettings<RowSettings>("Settings/Rows");
        // The JSON names are the field names without the underscore. The second row leaves out
        // bulletSpeed and keeps the initial 10.
        Assert.Equal(new[] { 2, 3 }, settings.Rows.Select(r => r.Tier));
        Assert.Equal(new[] { 14f, 10f }, settings.Rows.Select(r => r.BulletSpeed));
    }

    [Fact]
    public void RangesOnBaseClassPrivateFieldsAreChecked()
    {
        using var content = new TempContent().With("Settings/Rows", """{ "rows": [ { "tier": 9 } ] }""");
        using var host = content.Host();
        var e = Assert.Throws<ContentException>(() => host.World.Content.LoadSettings<RowSettings>("Settings/Rows"));
        // The tier of 9 exceeds the limit of 8, and the error must carry the path to the value,
        // list index included.
        Assert.Equal("rows[0].tier", e.Field);
    }
}
