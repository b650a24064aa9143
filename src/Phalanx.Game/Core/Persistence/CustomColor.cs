/*
 * Carries a colour between the engine's Color and a saved NRBF record: the constructor and ToNrbf
 * lead out to the record, FromNrbf and ToColor lead back.
 */
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Storage.Nrbf;

namespace Phalanx.Game.Core.Persistence;

/// <summary>A colour as saved in records: red, green and blue; the alpha is dropped and comes back as 1.</summary>
public sealed class CustomColor : INrbfRecord<CustomColor>
{
    public const string TYPE_NAME = "CustomColor";

    /// <summary>
    /// The field names double as the record's member names through nameof, so renaming one changes
    /// the saved format.
    /// </summary>
    public float r;
    public float g;
    public float b;

    public CustomColor()
    {
    }

    public CustomColor(Color color)
    {
        r = color.R;
        g = color.G;
        b = color.B;
    }

    public Color ToColor() => new(r, g, b, 1f);

    public static implicit operator Color(CustomColor value) => value.ToColor();

    public static CustomColor FromNrbf(NrbfClass source)
    {
        // Checked before any member is read.
        source.ExpectType(TYPE_NAME);
        return new CustomColor { r = source.GetSingle(nameof(r)), g = source.GetSingle(nameof(g)), b = source.GetSingle(nameof(b)) };
    }

    public NrbfClass ToNrbf() => new NrbfClass(TYPE_NAME, SaveLibrary.NAME, 3).Add(nameof(r), r).Add(nameof(g), g).Add(nameof(b), b);
}
