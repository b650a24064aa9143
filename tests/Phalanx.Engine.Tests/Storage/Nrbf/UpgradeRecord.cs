using Phalanx.Engine.Storage.Nrbf;

namespace Phalanx.Engine.Tests.Storage.Nrbf;

/// <summary>
/// A record stored under the class name of its concrete kind; reading maps the known names back
/// and refuses any other, so nothing is built from a name the file chose.
/// </summary>
public sealed record UpgradeRecord(string Kind, int Level, FixtureCategory Type) : INrbfRecord<UpgradeRecord>
{
    public static readonly string[] Kinds = ["Quantity", "Damage"];

    public static UpgradeRecord FromNrbf(NrbfClass source)
    {
        var kind = Kinds.FirstOrDefault(k => source.TypeName == ClassNameOf(k))
            ?? throw new NrbfFormatException($"'{source.TypeName}' is not a known upgrade class.");
        return new UpgradeRecord(kind, source.GetInt32("_currentLevel"), source.GetEnum<FixtureCategory>("_type"));
    }

    public NrbfClass ToNrbf() => new NrbfClass(ClassNameOf(Kind), ProgressRecord.Library, 2)
        .Add("_currentLevel", Level)
        .Add("_type", Type);

    private static string ClassNameOf(string kind) => $"Fixtures.{kind}Upgrade";
}
