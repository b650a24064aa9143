namespace Phalanx.Engine.Physics;

/// <summary>
/// Which pairs of layers touch. Symmetric; every pair collides until told otherwise. Layers are named by
/// the world's <see cref="LayerTable"/>.
/// </summary>
public sealed class CollisionMatrix
{
    private readonly uint[] _rows = new uint[LayerTable.Count];
    private readonly LayerTable _layers;

    public CollisionMatrix(LayerTable layers)
    {
        _layers = layers;
        Array.Fill(_rows, uint.MaxValue);
    }

    public bool Collides(int layerA, int layerB) => (_rows[Check(layerA)] & (1u << Check(layerB))) != 0;

    public bool Collides(string layerA, string layerB) => Collides(Layer(layerA), Layer(layerB));

    public void SetCollides(int layerA, int layerB, bool collides)
    {
        Check(layerA);
        Check(layerB);
        if (collides)
        {
            _rows[layerA] |= 1u << layerB;
            _rows[layerB] |= 1u << layerA;
        }
        else
        {
            _rows[layerA] &= ~(1u << layerB);
            _rows[layerB] &= ~(1u << layerA);
        }
    }

    /// <summary>Sets a pair by layer names; unknown names throw so a typo surfaces at once.</summary>
    public void SetCollides(string layerA, string layerB, bool collides) => SetCollides(Layer(layerA), Layer(layerB), collides);

    /// <summary>The layers a layer touches, as a bit mask.</summary>
    public int MaskOf(int layer) => (int)_rows[Check(layer)];

    internal uint Row(int layer) => _rows[layer];

    private static int Check(int layer) =>
        layer is >= 0 and < LayerTable.Count ? layer : throw new ArgumentOutOfRangeException(nameof(layer), $"Layers are numbered 0 to {LayerTable.Count - 1}.");

    private int Layer(string name)
    {
        var layer = _layers.NameToLayer(name);
        return layer >= 0 ? layer : throw new ArgumentException($"Unknown layer '{name}'.", nameof(name));
    }
}
