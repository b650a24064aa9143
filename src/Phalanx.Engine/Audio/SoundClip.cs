namespace Phalanx.Engine.Audio;

/// <summary>A loaded sound: its entry, its length and the end time of each of its voices.</summary>
internal sealed class SoundClip
{
    public SoundClip(SoundEntry entry, float duration)
    {
        Entry = entry;
        Duration = duration;
        VoiceEnds = new double[entry.MaxVoices];
        VoiceStarts = new double[entry.MaxVoices];
    }

    public SoundEntry Entry { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Duration { get; }

    /// <summary>When each voice falls silent (unscaled seconds); a voice whose end has passed is free.</summary>
    public double[] VoiceEnds { get; }

    public double[] VoiceStarts { get; }

    public double LastStart { get; set; } = double.NegativeInfinity;

    public int FreeVoice(double now)
    {
        for (var i = 0; i < VoiceEnds.Length; i++)
        {
            if (VoiceEnds[i] <= now)
            {
                return i;
            }
        }

        return -1;
    }

    public int BusyVoices(double now)
    {
        var busy = 0;
        foreach (var end in VoiceEnds)
        {
            if (end > now)
            {
                busy++;
            }
        }

        return busy;
    }
}
