namespace Phalanx.Engine.Storage.Nrbf;

/// <summary>The metadata of one written class record, kept so later records of the same shape can refer to it.</summary>
internal sealed class ClassShape
{
    private readonly string[] _names;
    private readonly MemberType[] _types;

    public ClassShape(int metadataId, string[] names, MemberType[] types)
    {
        MetadataId = metadataId;
        _names = names;
        _types = types;
    }

    public int MetadataId { get; }

    public bool Matches(IReadOnlyList<NrbfMember> members, MemberType[] types)
    {
        if (types.Length != _types.Length)
        {
            return false;
        }

        for (var i = 0; i < types.Length; i++)
        {
            if (!types[i].Equals(_types[i]) || !string.Equals(members[i].Name, _names[i], StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }
}
