/*
 * Carries the store's progress to and from a save record. ToNrbf writes three maps keyed by
 * category, and FromNrbf checks the record's class name, then reads each map through ReadMap. Both
 * directions must use the same member names, or a map comes back as null.
 */
using Phalanx.Engine.Storage.Nrbf;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.Economy.Store;

/// <summary>The saved state of the store: unlocked ids, the selection and video progress per category.</summary>
public sealed class StoreStorage : INrbfRecord<StoreStorage>
{
    /// <summary>
    /// Names a nested class rather than this one; it is the name FromNrbf demands, so changing it
    /// makes existing records fail the check.
    /// </summary>
    public const string TYPE_NAME = "Phalanx.Game.Economy.Store.IngameStoreController+Storage";

    public Dictionary<StoreCategoryType, List<string>>? _openItems;

    public Dictionary<StoreCategoryType, string>? _selected;

    public Dictionary<StoreCategoryType, Dictionary<string, int>>? _videosProgress;

    /// <summary>
    /// A null map is written as a null member, which ReadMap turns back into null.
    /// </summary>
    public NrbfClass ToNrbf() => new NrbfClass(TYPE_NAME, SaveLibrary.NAME)
        .Add("_openItems", _openItems is null ? null : NrbfMap.Create(_openItems, static ids => NrbfList.CreateStrings(ids)))
        .Add("_selected", _selected is null ? null : NrbfMap.Create(_selected))
        .Add("_videosProgress", _videosProgress is null ? null : NrbfMap.Create(_videosProgress, static perItem => NrbfMap.Create(perItem)));

    public static StoreStorage FromNrbf(NrbfClass source)
    {
        source.ExpectType(TYPE_NAME);
        return new StoreStorage
        {
            _openItems = ReadMap(source, "_openItems", static v => v.AsStringList()),
            _selected = ReadMap(source, "_selected", static v => v.AsString()),
            _videosProgress = ReadMap(source, "_videosProgress", static v => v.AsDictionary(static k => k.AsString(), static n => n.AsInt32())),
        };
    }

    private static Dictionary<StoreCategoryType, T>? ReadMap<T>(NrbfClass source, string member, Func<NrbfValue, T> readValue)
    {
        // A missing member and a null one both give null, so callers must handle absent maps.
        if (!source.HasMember(member) || source.Get(member).IsNull)
        {
            return null;
        }

        return source.Get(member).AsDictionary(static k => k.AsEnum<StoreCategoryType>(), readValue);
    }
}
