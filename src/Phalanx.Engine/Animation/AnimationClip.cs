using Phalanx.Engine.Content;

namespace Phalanx.Engine.Animation;

/// <summary>
/// Keyframed poses of the named parts of a model, plus events at normalised times. A content asset
/// ("animation/Clips/Run"); its <see cref="Name"/> (the file name unless set) is what overrides replace.
/// </summary>
public sealed class AnimationClip : SettingsAsset, IContentValidation
{
    private string? _name;

    // The file name taken from the content path, kept so that events, which carry the clip's name, build
    // no string each time one fires.
    private string? _pathName;
    private string? _pathNameOf;

    /// <summary>The clip name overrides refer to ("Run", "Idle", "Fire").</summary>
    public string Name
    {
        get => _name ?? PathName();
        set => _name = value;
    }

    /// <summary>Seconds of one cycle.</summary>
    [Range(0.001, 3600)]
    public float Length { get; set; } = 1f;

    public bool Loop { get; set; }

    public AnimationInterpolation Interpolation { get; set; }

    public List<AnimationTrack> Tracks { get; set; } = new();

    /// <summary>Events in any order; they fire in time order, ties in list order.</summary>
    public List<AnimationEvent> Events { get; set; } = new();

    internal AnimationEvent[]? SortedEvents { get; private set; }

    private ClipSampleCache? _sampleCache;

    public void Validate(ContentValidation validation)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Tracks.Count; i++)
        {
            if (!seen.Add(Tracks[i].Path))
            {
                validation.Error($"tracks[{i}].path", $"'{Tracks[i].Path}' has two tracks");
            }

            foreach (var k in Tracks[i].Keys)
            {
                if (k.Time < 0 || k.Time > Length + 1e-4f)
                {
                    validation.Error($"tracks[{i}].keys", $"key time {k.Time} lies outside the clip length {Length}");
                    break;
                }
            }
        }

        for (var i = 0; i < Events.Count; i++)
        {
            validation.Require(Events[i].Function.Length > 0, $"events[{i}].function", "an event needs a function name");
        }
    }

    /// <summary>Call after editing tracks or events of a clip already played.</summary>
    public void Invalidate()
    {
        SortedEvents = null;
        _sampleCache = null;
        foreach (var t in Tracks)
        {
            t.Invalidate();
        }
    }

    /// <summary>The samples of this clip shared by the animators playing it, made again when the clip changed.</summary>
    internal ClipSampleCache SampleCache()
    {
        if (_sampleCache is null || !_sampleCache.Fits(this))
        {
            _sampleCache = new ClipSampleCache(this);
        }

        return _sampleCache;
    }

    internal AnimationEvent[] GetSortedEvents()
    {
        if (SortedEvents is null)
        {
            // A stable sort keeps list order for events at the same time.
            SortedEvents = Events.Select((e, i) => (e, i)).OrderBy(x => x.e.Time).ThenBy(x => x.i).Select(x => x.e).ToArray();
        }

        return SortedEvents;
    }

    private string PathName()
    {
        var path = ContentPath;
        if (!ReferenceEquals(path, _pathNameOf))
        {
            _pathName = path.Length > 0 ? path[(path.LastIndexOf('/') + 1)..] : string.Empty;
            _pathNameOf = path;
        }

        return _pathName!;
    }
}
