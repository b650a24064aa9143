namespace Phalanx.Engine.Audio;

/// <summary>A piece of music of the loaded library, found once by name.</summary>
public readonly record struct MusicId(int Index)
{
    public static readonly MusicId None = new(-1);

    public bool IsValid => Index >= 0;
}
