namespace Phalanx.Engine.Storage.Nrbf;

/// <summary>
/// Before a graph is written, walks it the way the reader will (depth first, members and elements in
/// order, each shared instance once) and refuses what the reader would refuse: a save that cannot be
/// loaded again is lost data, better reported while the game still holds it.
/// </summary>
internal sealed class NrbfGraphCheck
{
    private readonly NrbfReaderOptions _limits;
    private readonly HashSet<object> _done = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> _open = new(ReferenceEqualityComparer.Instance);
    private long _arrayElements;

    private NrbfGraphCheck(NrbfReaderOptions limits)
    {
        _limits = limits;
    }

    public static void Run(NrbfClass root, NrbfReaderOptions limits) => new NrbfGraphCheck(limits).Visit(root, 1);

    private void Visit(object node, int depth)
    {
        if (_done.Contains(node))
        {
            return;
        }

        if (depth > _limits.MaxDepth)
        {
            throw Refuse($"it nests deeper than {_limits.MaxDepth} levels");
        }

        if (!_open.Add(node))
        {
            throw Refuse("it contains a reference cycle");
        }

        if (node is NrbfClass c)
        {
            foreach (var member in c.Members)
            {
                VisitValue(member.Value, depth + 1);
            }
        }
        else if (node is Array array)
        {
            if (array.Length > _limits.MaxArrayLength)
            {
                throw Refuse($"an array has {array.Length} elements, more than {_limits.MaxArrayLength}");
            }

            _arrayElements += array.Length;
            if (_arrayElements > _limits.MaxTotalArrayElements)
            {
                throw Refuse($"its arrays hold more than {_limits.MaxTotalArrayElements} elements in all");
            }

            if (array is object?[] elements)
            {
                foreach (var element in elements)
                {
                    VisitValue(element, depth + 1);
                }
            }
        }

        _open.Remove(node);
        _done.Add(node);
    }

    private void VisitValue(object? value, int depth)
    {
        if (value is NrbfClass or Array)
        {
            Visit(value, depth);
        }
    }

    public static ArgumentException Refuse(string reason)
        => new($"The record graph cannot be saved because {reason}, so it could not be read back.", "root");
}
