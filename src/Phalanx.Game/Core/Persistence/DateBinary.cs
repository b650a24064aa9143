namespace Phalanx.Game.Core.Persistence;

/// <summary>
/// The 64-bit binary form of a date: bits 0 to 61 the ticks, bits 62 and 63 the kind (0 unspecified,
/// 1 universal, 2 local). A local date is stored as its universal ticks with the local bit set, so its
/// value is negative. The zone offset is passed in, so the result does not depend on the machine's zone.
/// </summary>
public static class DateBinary
{
    private const long TicksMask = 0x3FFFFFFFFFFFFFFF;
    private const ulong KindUtc = 0x4000000000000000;
    private const ulong KindLocal = 0x8000000000000000;
    private const ulong KindMask = 0xC000000000000000;

    public static long Encode(DateTime date, TimeSpan localOffset)
    {
        switch (date.Kind)
        {
            case DateTimeKind.Utc:
                return (long)((ulong)date.Ticks | KindUtc);
            case DateTimeKind.Local:
                var ticks = date.Ticks - localOffset.Ticks;
                if (ticks < 0)
                {
                    // Near the start of the calendar the universal ticks wrap, as the common encoding does.
                    ticks += TicksMask + 1;
                }

                return (long)((ulong)ticks | KindLocal);
            default:
                return date.Ticks;
        }
    }

    /// <summary>Rebuilds a date; a local date comes back in the zone of <paramref name="localOffset"/>.</summary>
    public static bool TryDecode(long binary, TimeSpan localOffset, out DateTime date)
    {
        date = default;
        var kind = (ulong)binary & KindMask;
        var ticks = binary & TicksMask;
        if (kind == KindMask)
        {
            return false;
        }

        if (kind == KindLocal)
        {
            if (ticks > DateTime.MaxValue.Ticks - TimeSpan.TicksPerDay)
            {
                ticks -= TicksMask + 1;
            }

            var local = ticks + localOffset.Ticks;
            if (local < DateTime.MinValue.Ticks || local > DateTime.MaxValue.Ticks)
            {
                return false;
            }

            date = new DateTime(local, DateTimeKind.Local);
            return true;
        }

        if (ticks > DateTime.MaxValue.Ticks)
        {
            return false;
        }

        date = new DateTime(ticks, kind == KindUtc ? DateTimeKind.Utc : DateTimeKind.Unspecified);
        return true;
    }

    /// <summary>The local zone of a clock, to the minute.</summary>
    public static TimeSpan LocalOffsetOf(Phalanx.Engine.IClock clock)
    {
        var raw = clock.LocalNow - clock.UtcNow;
        return TimeSpan.FromMinutes(Math.Round(raw.TotalMinutes));
    }
}
