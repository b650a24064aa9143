/*
 * Converts a nested save record to and from NRBF, covering a number, a string, a list and optional
 * child records. ToNrbf and FromNrbf share the member names, so a renamed member has to change in
 * both.
 */
using Phalanx.Engine.Storage.Nrbf;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.Tests.Core.Fixtures;

/// <summary>A small save record with the shapes the game's records use; the child member allows deep graphs.</summary>
public sealed class ProgressSave : INrbfRecord<ProgressSave>
{
    public const string TYPE_NAME = "Phalanx.Game.Tests.ProgressSave";

    public int Level { get; set; }

    public string Name { get; set; } = string.Empty;

    public List<int> Scores { get; set; } = [];

    public CustomColor? Color { get; set; }

    public CustomVector3? Spot { get; set; }

    /// <summary>
    /// Holds the same type again, so a chain of children makes a graph as deep as a test wants;
    /// null ends it.
    /// </summary>
    public ProgressSave? Child { get; set; }

    public static ProgressSave FromNrbf(NrbfClass source)
    {
        // Checked before members are read, so a foreign record fails on its type.
        source.ExpectType(TYPE_NAME);
        return new ProgressSave
        {
            Level = source.GetInt32("_level"),
            Name = source.GetString("_name"),
            Scores = source.Get("_scores").AsInt32List(),
            Color = source.GetRecordOrNull<CustomColor>("_color"),
            Spot = source.GetRecordOrNull<CustomVector3>("_spot"),
            Child = source.GetRecordOrNull<ProgressSave>("_child"),
        };
    }

    /// <summary>
    /// The count passed here matches the six members added below.
    /// </summary>
    public NrbfClass ToNrbf() => new NrbfClass(TYPE_NAME, SaveLibrary.NAME, 6)
        .Add("_level", Level)
        .Add("_name", Name)
        .Add("_scores", NrbfList.Create(Scores))
        .AddRecord("_color", Color)
        .AddRecord("_spot", Spot)
        .AddRecord("_child", Child);
}
