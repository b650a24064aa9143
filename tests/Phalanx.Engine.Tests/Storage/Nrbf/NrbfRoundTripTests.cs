/*
 * Writes values and reads them back with the engine's own reader, comparing the result with what
 * went in. Some tests go through NrbfSerializer with the full ProgressRecord; others use
 * NrbfWriter and NrbfReader directly on hand-built classes to reach single value kinds, null runs
 * and shared instances. The stream tests fix what happens around a payload: reading stops at the
 * end record, so leftover bytes behind it do no harm.
 */
using Phalanx.Engine.Storage.Nrbf;

namespace Phalanx.Engine.Tests.Storage.Nrbf;

public sealed class NrbfRoundTripTests
{
    [Fact]
    public void RealisticRecordSurvivesSaveAndLoad()
    {
        var original = ProgressRecord.Sample();

        var loaded = NrbfSerializer.Deserialize<ProgressRecord>(NrbfSerializer.SerializeToArray(original));

        // Members are compared one by one, so a failure points at the member that was lost or
        // changed.
        Assert.Equal(original.Attempt, loaded.Attempt);
        Assert.Equal(original.Stamp, loaded.Stamp);
        Assert.Equal(original.Speed, loaded.Speed);
        Assert.Equal(original.Coins, loaded.Coins);
        Assert.True(loaded.Flag);
        Assert.Equal(original.Name, loaded.Name);
        Assert.Null(loaded.ColorSchemeId);
        Assert.Equal(original.Levels, loaded.Levels);
        Assert.Equal(FixtureWeapon.Shotgun, loaded.SelectedWeapon);
        Assert.Equal(original.Weapons, loaded.Weapons);
        Assert.Equal(original.Upgrades, loaded.Upgrades);
        Assert.Equal(original.OpenItems, loaded.OpenItems);
        Assert.Equal(original.Selected, loaded.Selected);
        Assert.Equal(original.VideosProgress, loaded.VideosProgress);
        Assert.Equal(original.Waves, loaded.Waves);
        // EnemyCountRecord is a record, so this compares its three values and not the instance.
        Assert.Equal(original.Last, loaded.Last);
    }

    [Fact]
    public void EmptyCollectionsAndAbsentReferencesRoundTrip()
    {
        var original = new ProgressRecord { Name = string.Empty };

        var loaded = NrbfSerializer.Deserialize<ProgressRecord>(NrbfSerializer.SerializeToArray(original));

        // Null and empty must stay distinct: the unset Levels comes back as null, while the
        // untouched lists and maps come back empty.
        Assert.Null(loaded.Levels);
        Assert.Null(loaded.Last);
        Assert.Empty(loaded.Weapons);
        Assert.Empty(loaded.Upgrades);
        Assert.Empty(loaded.OpenItems);
        Assert.Empty(loaded.VideosProgress);
        Assert.Equal(string.Empty, loaded.Name);
    }

    /// <summary>
    /// Mostly extremes and awkward values: type limits, NaN, non-ASCII text, a negative time span,
    /// null, and arrays with repeated strings or mixed element types.
    /// </summary>
    public static TheoryData<object?> Primitives => new()
    {
        true, (byte)200, (sbyte)-100, 'é', (short)-30000, (ushort)60000, int.MinValue, uint.MaxValue,
        long.MinValue, ulong.MaxValue, float.NaN, -0.0f, double.Epsilon, 79228162514264337593543950335m,
        new DateTime(2024, 2, 29, 23, 59, 59, DateTimeKind.Utc), new DateTime(1999, 1, 1, 0, 0, 0, DateTimeKind.Unspecified),
        TimeSpan.FromMilliseconds(-1234.5), "", "mixed ascii and 漢字 and emoji 🎮", null,
        new[] { 1, -2, int.MaxValue }, new[] { 0.5f, float.PositiveInfinity }, new byte[] { 0, 255 },
        new[] { true, false }, new string?[] { "a", null, null, "a" }, new object?[] { 7, "x", null, 2.5 },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void EveryValueKindRoundTripsAsMemberAndAsObjectArrayElement(object? value)
    {
        // The same value is stored twice because the two places differ: a class member can declare
        // its type, while an element of an object array has to carry its own.
        var root = new NrbfClass("Fixtures.Holder", "Phalanx.Engine.Tests")
            .Add("_member", value)
            .Add("_boxed", new object?[] { value });

        var loaded = NrbfReader.Read(NrbfWriter.WriteToArray(root));

        // Equality here uses Equals, under which NaN matches NaN, so that case needs no special
        // treatment.
        Assert.Equal(value, loaded.Get("_member").Raw);
        Assert.Equal(value, Assert.IsType<object?[]>(loaded.Get("_boxed").Raw)[0]);
    }

    [Fact]
    public void LongRunsOfNullsRoundTrip()
    {
        // Leaves 698 nulls between the two strings, more than the 255 that a one-byte run count
        // can express, so the longer form of null run is needed.
        var strings = new string?[700];
        strings[0] = "first";
        strings[699] = "last";
        var objects = new object?[300];
        // Gives a short run of two nulls at the start and a long one of 297 at the end, which also
        // checks that a run may finish the array.
        objects[2] = 1;

        var loaded = NrbfReader.Read(NrbfWriter.WriteToArray(
            new NrbfClass("Fixtures.Holder", "Lib").Add("_strings", strings).Add("_objects", objects)));

        Assert.Equal(strings, loaded.Get("_strings").Raw);
        Assert.Equal(objects, loaded.Get("_objects").Raw);
    }

    [Fact]
    public void SharedInstanceIsWrittenOnceAndReadBackShared()
    {
        var shared = new EnemyCountRecord("Enemy", 1, 0).ToNrbf();
        var root = new NrbfClass("Fixtures.Holder", "Lib").Add("_a", shared).Add("_b", new object?[] { shared });

        var loaded = NrbfReader.Read(NrbfWriter.WriteToArray(root));

        // Checks identity and not just equal content: the member and the array element must be the
        // same object after loading.
        Assert.Same(loaded.GetClass("_a"), Assert.IsType<object?[]>(loaded.Get("_b").Raw)[0]);
    }

    [Fact]
    public void BytesAfterTheEndRecordAreIgnoredAndLeftUnread()
    {
        var payload = NrbfSerializer.SerializeToArray(ProgressRecord.Sample());
        using var stream = new MemoryStream();
        stream.Write(payload);
        stream.Write("garbage that is not a record"u8);
        stream.Position = 0;

        var loaded = NrbfSerializer.Deserialize<ProgressRecord>(stream);

        Assert.Equal(17, loaded.Attempt);
        // The position must end exactly behind the payload, so the reader may not buffer ahead,
        // and a caller can go on reading whatever follows.
        Assert.Equal(payload.Length, stream.Position);
    }

    [Fact]
    public void ShorterSaveWrittenOverALongerOneWithoutTruncatingStillLoads()
    {
        using var file = new MemoryStream();
        NrbfSerializer.Serialize(file, ProgressRecord.Sample());
        var longLength = file.Length;
        file.Position = 0;
        // Starting again at position 0 overwrites the beginning only. A MemoryStream does not
        // shrink, so the tail of the longer save stays behind the new end record.
        NrbfSerializer.Serialize(file, new ProgressRecord { Attempt = 1, Name = "short" });
        // Confirms the setup: an unchanged length means that old bytes really are left over.
        Assert.Equal(longLength, file.Length);

        file.Position = 0;
        var loaded = NrbfSerializer.Deserialize<ProgressRecord>(file);

        Assert.Equal("short", loaded.Name);
        // The sample had upgrades, so an empty list shows that nothing from the old tail leaked
        // into the result.
        Assert.Empty(loaded.Upgrades);
    }

    [Fact]
    public void WritingTwiceGivesIdenticalBytes()
    {
        // Sample is called twice, so the bytes may depend only on the content, not on object
        // identity, time or earlier writes.
        Assert.Equal(
            NrbfSerializer.SerializeToArray(ProgressRecord.Sample()),
            NrbfSerializer.SerializeToArray(ProgressRecord.Sample()));
    }
}
