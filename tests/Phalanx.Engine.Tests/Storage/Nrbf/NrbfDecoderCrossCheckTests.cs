/*
 * Serializes the sample progress record with the engine and decodes the bytes with
 * System.Formats.Nrbf into _root, which the tests then inspect member by member. The expectations
 * cover record kinds, type and library names, member order and raw values, so they pin the layout
 * on the wire as well as the data. Strings unwraps string arrays for comparison. A change to the
 * sample or to the writer's layout has to be matched here.
 */
using System.Formats.Nrbf;
using Phalanx.Engine.Storage.Nrbf;

namespace Phalanx.Engine.Tests.Storage.Nrbf;

/// <summary>
/// Files the writer produces, read back with the runtime's own decoder alone: proof that they are
/// genuine payloads of the format rather than something only our reader understands.
/// </summary>
public sealed class NrbfDecoderCrossCheckTests
{
    /// <summary>
    /// Becomes part of the generic list type names below, which are compared as whole strings, so
    /// it must match the writer's output character for character.
    /// </summary>
    private const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>
    /// xUnit creates a new instance for each test, so every test decodes its own fresh payload.
    /// </summary>
    private readonly ClassRecord _root = NrbfDecoder.DecodeClassRecord(
        new MemoryStream(NrbfSerializer.SerializeToArray(ProgressRecord.Sample())));

    [Fact]
    public void RootCarriesClassNameLibraryAndMembersInOrder()
    {
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, _root.RecordType);
        Assert.Equal(ProgressRecord.TypeName, _root.TypeName.FullName);
        Assert.Equal(ProgressRecord.Library, _root.TypeName.AssemblyName!.FullName);
        // The comparison is ordered: moving a member in the written class fails here even if all
        // values are still correct.
        Assert.Equal(
            [
                "_attempt", "_stamp", "_speed", "_coins", "_flag", "_name", "_colorSchemeId", "_levels", "_selectedWeapon",
                "_weapons", "_upgrades", "_openItems", "_selected", "_videosProgress", "_waves", "_last",
            ],
            _root.MemberNames);
    }

    [Fact]
    public void PrimitiveMembersHaveTheirDeclaredTypes()
    {
        Assert.Equal(17, _root.GetInt32("_attempt"));
        // Far outside the Int32 range, so a value cut to 32 bits could not pass.
        Assert.Equal(-8_585_000_000_000_000_000, _root.GetInt64("_stamp"));
        Assert.Equal(2.5f, _root.GetSingle("_speed"));
        // 16,777,217 is 2^24 + 1, which a float cannot hold, so passing through single precision
        // would change the number.
        Assert.Equal(16_777_217.25, _root.GetDouble("_coins"));
        Assert.True(_root.GetBoolean("_flag"));
        Assert.Equal("Stage 3 — 第三关", _root.GetString("_name"));
        Assert.Null(_root.GetString("_colorSchemeId"));
        Assert.Equal((int)FixtureWeapon.Shotgun, _root.GetInt32("_selectedWeapon"));
        // 2.5 is exact in both float and double, so the value alone says little about its width;
        // the type of the raw value does.
        Assert.IsType<float>(_root.GetRawValue("_speed"));
    }

    [Fact]
    public void EnumListIsASystemListOfInt32()
    {
        // Enum elements lose their enum type on the wire: Pistol and Shotgun arrive as the plain
        // integers 0 and 2 in a list of Int32.
        var list = _root.GetClassRecord("_weapons")!;

        Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, list.RecordType);
        Assert.Equal($"System.Collections.Generic.List`1[[System.Int32, {CoreLibrary}]]", list.TypeName.FullName);
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        // The array has exactly as many elements as _size says, with no spare capacity written
        // after them.
        Assert.Equal([0, 2], Assert.IsAssignableFrom<SZArrayRecord<int>>(list.GetArrayRecord("_items")).GetArray());
        Assert.Equal(2, list.GetInt32("_size"));
    }

    [Fact]
    public void StringListHoldsAStringArrayWithRepeatsResolved()
    {
        var list = _root.GetClassRecord("_levels")!;

        Assert.Equal($"System.Collections.Generic.List`1[[System.String, {CoreLibrary}]]", list.TypeName.FullName);
        // "Level_04" occurs twice and must come back as text both times, even where the second
        // occurrence is stored as a reference to the first.
        Assert.Equal(["Level_04", "Level_11", "Level_04"], Strings(list.GetArrayRecord("_items")));
    }

    [Fact]
    public void RecordListHoldsOneClassRecordPerConcreteKind()
    {
        var items = Assert.IsAssignableFrom<SZArrayRecord<SerializationRecord?>>(
            _root.GetClassRecord("_upgrades")!.GetArrayRecord("_items")).GetArray();

        var upgrades = items.Cast<ClassRecord>().ToArray();
        // Each element keeps the name of its concrete class, which is what tells the two kinds of
        // upgrade apart when loading.
        Assert.Equal(["Fixtures.QuantityUpgrade", "Fixtures.DamageUpgrade"], upgrades.Select(u => u.TypeName.FullName));
        Assert.Equal([4, 2], upgrades.Select(u => u.GetInt32("_currentLevel")));
        Assert.Equal([0, 1], upgrades.Select(u => u.GetInt32("_type")));
    }

    [Fact]
    public void MapOfEnumToListIsAnEngineClassWithParallelArrays()
    {
        var map = _root.GetClassRecord("_openItems")!;

        // Unlike the lists, a map is not written as a system collection: it carries the engine's
        // own type and library name, with _keys[i] belonging to _values[i].
        Assert.Equal(NrbfMap.TypeName, map.TypeName.FullName);
        Assert.Equal(NrbfMap.LibraryName, map.TypeName.AssemblyName!.FullName);
        Assert.Equal([0, 1], Assert.IsAssignableFrom<SZArrayRecord<int>>(map.GetArrayRecord("_keys")).GetArray());
        var values = Assert.IsAssignableFrom<SZArrayRecord<SerializationRecord?>>(map.GetArrayRecord("_values")).GetArray();
        var skins = Assert.IsAssignableFrom<ClassRecord>(values[0]);
        Assert.Equal(["skin_default", "skin_cap"], Strings(skins.GetArrayRecord("_items")));
        // The second key has an empty list as its value, which is still a class record with _size
        // 0 and not a null.
        Assert.Equal(0, Assert.IsAssignableFrom<ClassRecord>(values[1]).GetInt32("_size"));
    }

    [Fact]
    public void NestedMapOfStringToInt32UsesTypedArrays()
    {
        var outer = Assert.IsAssignableFrom<SZArrayRecord<SerializationRecord?>>(
            _root.GetClassRecord("_videosProgress")!.GetArrayRecord("_values")).GetArray();
        // The outer map's values are records, and the first of them is itself a map with its own
        // _keys and _values.
        var inner = Assert.IsAssignableFrom<ClassRecord>(outer[0]);

        Assert.Equal(["skin_helmet", "skin_crown"], Strings(inner.GetArrayRecord("_keys")));
        Assert.Equal([2, 1], ((SZArrayRecord<int>)inner.GetArrayRecord("_values")!).GetArray());
    }

    [Fact]
    public void NullClassMemberAndNestedRecordDecode()
    {
        var last = _root.GetClassRecord("_last")!;

        Assert.Equal(EnemyCountRecord.TypeName, last.TypeName.FullName);
        Assert.Equal("Enemy_Boss", last.GetString("_enemyPrefabName"));
        // A default record has no last enemy group, so the member must be present and decode as
        // null.
        Assert.Null(NrbfDecoder.DecodeClassRecord(new MemoryStream(NrbfSerializer.SerializeToArray(new ProgressRecord())))
            .GetClassRecord("_last"));
    }

    /// <summary>
    /// Fails if the array is missing or is not a string array. Null elements become visible text,
    /// so they show up in a comparison instead of vanishing.
    /// </summary>
    private static string[] Strings(ArrayRecord? array)
        => Assert.IsAssignableFrom<SZArrayRecord<string?>>(array).GetArray().Select(s => s ?? "<null>").ToArray();
}
