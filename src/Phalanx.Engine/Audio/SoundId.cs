namespace Phalanx.Engine.Audio;

/// <summary>A sound of the loaded library, found once by name so that playing it needs no lookup.</summary>
public readonly record struct SoundId(int Index)
{
    public static readonly SoundId None = new(-1);

    public bool IsValid => Index >= 0;
}
