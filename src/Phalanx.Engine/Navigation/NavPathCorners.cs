using System.Collections;
using System.Numerics;

namespace Phalanx.Engine.Navigation;

/// <summary>
/// An agent's <see cref="NavAgent.PathCorners"/>: a live view of its path, which is kept either in a list or, for a
/// path to where the agent stands, as its one corner.
/// </summary>
internal sealed class NavPathCorners : IReadOnlyList<Vector3>
{
    private readonly NavAgent _agent;

    public NavPathCorners(NavAgent agent) => _agent = agent;

    public int Count => _agent.CornerCount;

    public Vector3 this[int index] => _agent.CornerAt(index);

    public IEnumerator<Vector3> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
