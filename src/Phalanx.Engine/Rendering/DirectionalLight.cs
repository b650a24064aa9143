namespace Phalanx.Engine.Rendering;

/// <summary>The sun: light travels along the object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    protected internal override void OnBecameActive() => World.Lights.Add(this);

    protected internal override void OnBecameInactive() => World.Lights.Remove(this);
}
