using Phalanx.Engine.Physics;

namespace Phalanx.Game.Squad.Weapons;

/// <summary>
/// Scratch lists for blast and chain queries. A hit can kill, and a death can set off another blast before
/// the first one has walked its list, so each query rents its own list instead of sharing one.
/// </summary>
internal static class ColliderLists
{
    [ThreadStatic]
    private static Stack<List<Collider>>? _free;

    public static List<Collider> Rent()
    {
        var free = _free ??= new Stack<List<Collider>>();
        return free.Count > 0 ? free.Pop() : new List<Collider>(32);
    }

    public static void Return(List<Collider> list)
    {
        list.Clear();
        (_free ??= new Stack<List<Collider>>()).Push(list);
    }
}
