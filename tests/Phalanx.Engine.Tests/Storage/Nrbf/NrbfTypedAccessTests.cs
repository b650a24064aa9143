/*
 * Checks that reading a decoded NRBF member as the wrong type, or one that is absent, throws
 * NrbfFormatException with a message that says what was wrong. The theory and the list-element
 * test read one shared record that has been written to bytes and read back, so the getters work on
 * real reader output. The remaining tests build their own small graphs, several of them
 * deliberately inconsistent, and pass them either through writer and reader or straight to a value
 * through NrbfValueOf.
 */
using Phalanx.Engine.Storage.Nrbf;

namespace Phalanx.Engine.Tests.Storage.Nrbf;

/// <summary>The typed getters game records read with: every mismatch is a format error that names the member.</summary>
public sealed class NrbfTypedAccessTests
{
    /// <summary>
    /// Shared by the tests and only read by them. Member names here must match those in Mismatches.
    /// </summary>
    private static readonly NrbfClass Record = NrbfReader.Read(NrbfWriter.WriteToArray(
        new NrbfClass("Fixtures.Data", "L")
            .Add("_int", 3)
            .Add("_text", "three")
            .Add("_none", null)
            .Add("_float", 3f)
            .Add("_list", NrbfList.Create([1, 2]))
            .Add("_enum", 7)
            .Add("_map", NrbfMap.Create(new Dictionary<int, string> { [1] = "a" }))));

    /// <summary>
    /// Each row gives the member, a fragment the message must contain, and the read that should
    /// fail. Enums are read as Int32 first: the string in "_text" fails at that step, while the 7
    /// in "_enum" passes it and fails because no FixtureWeapon has that value.
    /// </summary>
    public static TheoryData<string, string, Func<NrbfClass, object?>> Mismatches => new()
    {
        { "_text", "String, expected Int32", c => c.GetInt32("_text") },
        { "_int", "Int32, expected Int64", c => c.GetInt64("_int") },
        { "_float", "Single, expected Double", c => c.GetDouble("_float") },
        { "_none", "null, expected String", c => c.GetString("_none") },
        { "_int", "Int32, expected class", c => c.GetClass("_int") },
        { "_text", "String, expected Boolean", c => c.GetBoolean("_text") },
        { "_list", "expected String or null", c => c.GetStringOrNull("_list") },
        { "_enum", "not a defined FixtureWeapon", c => c.GetEnum<FixtureWeapon>("_enum") },
        { "_text", "String, expected Int32", c => c.GetEnum<FixtureWeapon>("_text") },
        { "_map", "not a valid list", c => c.Get("_map").AsList() },
        { "_list", "not a valid map", c => c.Get("_list").AsMap() },
        { "_missing", "has no member", c => c.GetInt32("_missing") },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void WrongOrMissingMemberFailsNamingIt(string member, string expected, Func<NrbfClass, object?> read)
    {
        var error = Assert.Throws<NrbfFormatException>(() => read(Record));

        Assert.Contains($"'{member}'", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void ListElementOfTheWrongTypeIsReportedWithItsIndex()
    {
        // Both elements are Int32, so conversion stops at the first one, index 0.
        var error = Assert.Throws<NrbfFormatException>(() => Record.Get("_list").AsStringList());

        Assert.Contains("Element 0 of member '_list'", error.Message);
    }

    [Fact]
    public void ListWhoseSizeExceedsItsItemsFails()
    {
        // Assembled member by member so that the size, 5, can contradict an array holding one
        // item.
        var list = new NrbfClass(NrbfList.TypeNamePrefix + "System.Int32, mscorlib]]", null)
            .Add(NrbfList.ItemsMember, new[] { 1 })
            .Add(NrbfList.SizeMember, 5)
            .Add(NrbfList.VersionMember, 0);
        // Writing and reading stay outside the assertion: the bad size gets through both and is
        // refused only when the value is read as a list.
        var record = NrbfReader.Read(NrbfWriter.WriteToArray(new NrbfClass("Fixtures.Data", "L").Add("_list", list)));

        var error = Assert.Throws<NrbfFormatException>(() => record.Get("_list").AsInt32List());

        Assert.Contains("'_size' is 5", error.Message);
    }

    [Fact]
    public void ListSizeSmallerThanItsItemsReadsOnlyTheUsedPart()
    {
        // Four slots with a size of 2: the trailing zeros are spare capacity and must not appear
        // in the result.
        var list = new NrbfClass(NrbfList.TypeNamePrefix + "System.Int32, mscorlib]]", null)
            .Add(NrbfList.ItemsMember, new[] { 4, 5, 0, 0 })
            .Add(NrbfList.SizeMember, 2)
            .Add(NrbfList.VersionMember, 9);

        Assert.Equal([4, 5], NrbfValueOf(list).AsInt32List());
    }

    [Fact]
    public void MapWithARepeatedKeyFails()
    {
        // Parallel key and value arrays can hold key 1 twice, which a Dictionary source could not.
        var map = NrbfMap.FromArrays(new[] { 1, 1 }, new[] { "a", "b" });

        var error = Assert.Throws<NrbfFormatException>(() => NrbfValueOf(map).AsDictionary(k => k.AsInt32(), v => v.AsString()));

        Assert.Contains("repeats the key '1'", error.Message);
    }

    [Fact]
    public void UnknownRecordClassIsRefusedByTheRecordItself()
    {
        // Has both members UpgradeRecord reads, but FromNrbf compares the class name before
        // touching them, so the name causes the failure.
        var stranger = new NrbfClass("System.Diagnostics.Process", "System").Add("_currentLevel", 1).Add("_type", 0);
        var payload = NrbfWriter.WriteToArray(new NrbfClass("Fixtures.Data", "L").Add("_u", stranger));

        var error = Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(payload).GetRecord<UpgradeRecord>("_u"));

        Assert.Contains("not a known upgrade class", error.Message);
    }

    [Fact]
    public void RootOfAnotherRecordTypeFailsTheTypeCheck()
    {
        // A valid payload of another record; ProgressRecord.FromNrbf calls ExpectType first, and
        // the message names the type actually found.
        var payload = NrbfSerializer.SerializeToArray(new EnemyCountRecord("Enemy", 1, 0));

        var error = Assert.Throws<NrbfFormatException>(() => NrbfSerializer.Deserialize<ProgressRecord>(payload));

        Assert.Contains(EnemyCountRecord.TypeName, error.Message);
    }

    /// <summary>
    /// Wraps the class as a member and fetches it again to get an NrbfValue without a trip through
    /// bytes.
    /// </summary>
    private static NrbfValue NrbfValueOf(NrbfClass value) => new NrbfClass("Fixtures.Holder", "L").Add("_v", value).Get("_v");
}
