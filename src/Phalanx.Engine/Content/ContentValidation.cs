namespace Phalanx.Engine.Content;

/// <summary>Collects problems found in one content file.</summary>
public sealed class ContentValidation
{
    private readonly List<(string Field, string Problem)> _errors = new();

    public ContentValidation(string file) => File = file;

    public string File { get; }

    /// <summary>Prefix for fields reported by nested objects ("rows[2].").</summary>
    public string Prefix { get; set; } = string.Empty;

    public IReadOnlyList<(string Field, string Problem)> Errors => _errors;

    public void Error(string field, string problem) => _errors.Add((Prefix + field, problem));

    public void Require(bool condition, string field, string problem)
    {
        if (!condition)
        {
            Error(field, problem);
        }
    }

    /// <summary>Throws the first problem as a <see cref="ContentException"/>; the message lists the others too.</summary>
    public void ThrowIfAny()
    {
        if (_errors.Count == 0)
        {
            return;
        }

        var (field, problem) = _errors[0];
        if (_errors.Count > 1)
        {
            problem += $" (and {_errors.Count - 1} more: " + string.Join("; ", _errors.Skip(1).Select(e => $"{e.Field}: {e.Problem}")) + ")";
        }

        throw new ContentException(File, field, problem);
    }
}
