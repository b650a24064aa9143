namespace Phalanx.Engine.Rendering;

public enum UiDrawKind
{
    /// <summary>A filled rectangle, optionally textured by a sprite and cut by a fill amount.</summary>
    Image,

    /// <summary>A line of text (or wrapped text) inside the rectangle.</summary>
    Text,

    /// <summary>Pushes a clipping rectangle; following draws are clipped to the intersection.</summary>
    PushClip,

    PopClip,
}
