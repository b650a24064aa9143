namespace Phalanx.Engine.Audio;

/// <summary>
/// Named mixer parameters in decibels (for example "masterVolume"), which the audio backend applies.
/// Registered as a world service; without a backend it only keeps the values.
/// </summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);

    public event Action<string, float>? ParameterChanged;

    public void SetFloat(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _parameters[name] = value;
        ParameterChanged?.Invoke(name, value);
    }

    public bool TryGetFloat(string name, out float value) => _parameters.TryGetValue(name, out value);

    /// <summary>The mixer of a world, created and registered on first use.</summary>
    public static AudioMixer Of(World world)
    {
        var mixer = world.GetService<AudioMixer>();
        if (mixer is null)
        {
            mixer = new AudioMixer();
            world.SetService(mixer);
        }

        return mixer;
    }
}
