namespace Phalanx.Game.Core.Persistence;

/// <summary>
/// An open group of saves written together (see <see cref="Saves.BeginBatch"/>). Disposing the outermost
/// use commits it; a later save of the same file replaces the earlier one in the batch.
/// </summary>
public sealed class SaveBatch : IDisposable
{
    private readonly List<(string Name, byte[] Bytes)> _files = new();
    private readonly Action<SaveBatch> _commit;

    internal SaveBatch(Action<SaveBatch> commit) => _commit = commit;

    internal int Depth { get; set; } = 1;

    internal IReadOnlyList<(string Name, byte[] Bytes)> Files => _files;

    public void Dispose()
    {
        if (Depth <= 0)
        {
            return;
        }

        Depth--;
        if (Depth == 0)
        {
            _commit(this);
        }
    }

    internal void Collect(string fileName, byte[] bytes)
    {
        var at = _files.FindIndex(f => f.Name == fileName);
        if (at >= 0)
        {
            _files[at] = (fileName, bytes);
        }
        else
        {
            _files.Add((fileName, bytes));
        }
    }
}
