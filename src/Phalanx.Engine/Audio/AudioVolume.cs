namespace Phalanx.Engine.Audio;

/// <summary>The volume rules, as pure functions so tests can state them.</summary>
public static class AudioVolume
{
    /// <summary>At or below this many decibels a mixer level is silence.</summary>
    public const float MinimumDecibels = -80f;

    /// <summary>Plays quieter than this are not worth a voice.</summary>
    public const float Inaudible = 0.001f;

    /// <summary>0 dB is full volume; -80 dB and below is silence; above 0 is clamped.</summary>
    public static float DecibelsToLinear(float decibels) =>
        decibels <= MinimumDecibels || float.IsNaN(decibels) ? 0f : MathF.Pow(10f, Math.Min(decibels, 0f) / 20f);

    /// <summary>
    /// 1 up to <paramref name="full"/>, 0 from <paramref name="silent"/> on, and a squared fall in between,
    /// which sounds closer to how loudness fades than a straight line does.
    /// </summary>
    public static float DistanceGain(float distance, float full, float silent)
    {
        if (distance <= full)
        {
            return 1f;
        }

        if (distance >= silent || silent <= full)
        {
            return 0f;
        }

        var t = 1f - (distance - full) / (silent - full);
        return t * t;
    }
}
