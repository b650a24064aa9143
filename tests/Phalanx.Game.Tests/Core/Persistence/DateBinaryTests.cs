/*
 * Checks how DateBinary packs a DateTime into a long and back, with the zone offset passed in by
 * the caller, so results do not depend on the machine's zone. The low 62 bits carry ticks and the
 * top two carry the kind. Local dates are stored as universal ticks, so Encode subtracts the
 * offset and TryDecode adds the one it is given.
 */
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.Tests.Core.Persistence;

public sealed class DateBinaryTests
{
    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Unspecified)]
    public void Universal_and_unspecified_dates_match_the_common_binary_form(DateTimeKind kind)
    {
        var date = new DateTime(2026, 3, 14, 9, 26, 53, kind).AddTicks(5_358_979);

        // The five-hour offset must have no effect for these kinds, and decoding with a zero
        // offset must give the same ticks.
        var binary = DateBinary.Encode(date, TimeSpan.FromHours(5));

        Assert.Equal(date.ToBinary(), binary);
        Assert.True(DateBinary.TryDecode(binary, TimeSpan.Zero, out var back));
        Assert.Equal((date.Ticks, kind), (back.Ticks, back.Kind));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9 * 60)]
    [InlineData(-5 * 60)]
    [InlineData(5 * 60 + 45)]
    public void A_local_date_is_its_universal_ticks_with_the_local_bit(int offsetMinutes)
    {
        // With 345 minutes, 09:26:53 local is stored as 03:41:53 universal.
        var offset = TimeSpan.FromMinutes(offsetMinutes);
        var local = new DateTime(2026, 3, 14, 9, 26, 53, DateTimeKind.Local);

        var binary = DateBinary.Encode(local, offset);

        Assert.True(binary < 0);
        // The mask drops the two kind bits; the local one is the sign bit, which makes the number
        // negative.
        Assert.Equal(local.Ticks - offset.Ticks, binary & 0x3FFFFFFFFFFFFFFF);
        Assert.True(DateBinary.TryDecode(binary, offset, out var back));
        Assert.Equal((local.Ticks, DateTimeKind.Local), (back.Ticks, back.Kind));
    }

    [Fact]
    public void A_local_date_read_in_another_zone_shows_that_zones_time()
    {
        var local = new DateTime(2026, 3, 14, 9, 0, 0, DateTimeKind.Local);
        var binary = DateBinary.Encode(local, TimeSpan.FromHours(1));

        // 09:00 at +1 is 08:00 universal, which reads as 11:00 at +3.
        Assert.True(DateBinary.TryDecode(binary, TimeSpan.FromHours(3), out var back));

        Assert.Equal(new DateTime(2026, 3, 14, 11, 0, 0), DateTime.SpecifyKind(back, DateTimeKind.Unspecified));
    }

    [Fact]
    public void The_first_instants_of_the_calendar_survive_a_round_trip_in_a_zone_ahead_of_universal_time()
    {
        // Half past midnight minus two hours lies 90 minutes before tick zero, so the stored ticks
        // are negative and decoding has to bring them back into range.
        var local = new DateTime(1, 1, 1, 0, 30, 0, DateTimeKind.Local);
        var binary = DateBinary.Encode(local, TimeSpan.FromHours(2));

        Assert.True(DateBinary.TryDecode(binary, TimeSpan.FromHours(2), out var back));
        Assert.Equal(local.Ticks, back.Ticks);
    }

    /// <summary>
    /// The first value has both kind bits set. The second has neither, but its ticks exceed
    /// DateTime.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(unchecked((long)0xC000000000000000))]
    [InlineData(0x3FFFFFFFFFFFFFFF)]
    public void Values_outside_the_calendar_or_with_an_unknown_kind_are_refused(long binary)
    {
        Assert.False(DateBinary.TryDecode(binary, TimeSpan.Zero, out _));
    }
}
