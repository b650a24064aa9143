using System.Diagnostics;
using Phalanx.Engine;
using Phalanx.Engine.Rendering;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// Textures by their index in the draw list's texture paths, from the content folder. Every texture file of the
/// folder is uploaded ahead, a few per frame from the first frame on (<see cref="UploadAhead"/>), so no frame of
/// play stops to load one; a path not uploaded yet is loaded on its first use. A path that cannot be loaded is
/// logged once and drawn white.
/// </summary>
internal sealed class TextureCache : ITextureUploads, IDisposable
{
    /// <summary>
    /// Time a frame may spend uploading ahead. A 128-pixel icon and its mipmaps take about 3 ms under software
    /// GL; the loading frames have most of their 16.7 ms free.
    /// </summary>
    public const double UploadBudgetMilliseconds = 6.0;

    private readonly List<Texture2D?> _textures = new();
    private readonly Dictionary<string, Texture2D> _byFile = new(StringComparer.Ordinal);
    private readonly Queue<string> _ahead;
    private readonly string? _contentRoot;
    private readonly Log _log;
    // Whether the uploads are done, on the window's thread; and the same as the world last saw it, which changes
    // only between steps, so a step running beside the upload reads one answer throughout.
    private bool _isReady;
    private bool _isReadyForWorld;

    public TextureCache(string? contentRoot, Log log)
    {
        _contentRoot = contentRoot;
        _log = log;
        var white = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        WarmUpMipmaps();
        _ahead = new Queue<string>(contentRoot is null ? [] : TextureFiles.Under(contentRoot));
        _isReady = _ahead.Count == 0;
        _isReadyForWorld = _isReady;
    }

    public Texture2D White { get; }

    /// <summary>True once every texture file of the content folder is uploaded, as of the step's start (read by the world's thread).</summary>
    public bool IsReady => _isReadyForWorld;

    /// <summary>On the window's thread while the world stands still: what the next step reads of <see cref="IsReady"/>.</summary>
    public void PublishReady() => _isReadyForWorld = _isReady;

    public Texture2D Get(int index, List<string> paths)
    {
        if (index < 0 || index >= paths.Count)
        {
            return White;
        }

        while (_textures.Count <= index)
        {
            _textures.Add(null);
        }

        if (_textures[index] is { } loaded)
        {
            return loaded;
        }

        var texture = Find(paths[index]);
        _textures[index] = texture;
        return texture;
    }

    /// <summary>
    /// Uploads textures of the content folder not uploaded yet: at least one, then more while the frame's
    /// budget lasts. Called once per frame on the window's thread.
    /// </summary>
    public void UploadAhead()
    {
        if (_isReady)
        {
            return;
        }

        var start = Stopwatch.GetTimestamp();
        do
        {
            var file = _ahead.Dequeue();
            if (!_byFile.ContainsKey(file))
            {
                _byFile[file] = Upload(file) ?? White;
            }
        }
        while (_ahead.Count > 0 && Stopwatch.GetElapsedTime(start).TotalMilliseconds < UploadBudgetMilliseconds);

        _isReady = _ahead.Count == 0;
    }

    public void Dispose()
    {
        foreach (var texture in _byFile.Values)
        {
            if (texture.Id != White.Id)
            {
                Raylib.UnloadTexture(texture);
            }
        }

        Raylib.UnloadTexture(White);
    }

    // The first mipmaps the GL driver makes cost it about 70 ms (software GL builds the code for it then); paid
    // here, before the first frame, instead of in the frame that first draws a texture.
    private static void WarmUpMipmaps()
    {
        var image = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id != 0)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.UnloadTexture(texture);
        }
    }

    private Texture2D Find(string path)
    {
        if (_contentRoot is not null && TextureFiles.Resolve(_contentRoot, path) is { } file)
        {
            if (!_byFile.TryGetValue(file, out var texture))
            {
                texture = Upload(file) ?? White;
                _byFile[file] = texture;
            }

            if (texture.Id != White.Id)
            {
                return texture;
            }
        }

        _log.Warning($"Texture '{path}' not found in the content folder; drawing it white.");
        return White;
    }

    private static Texture2D? Upload(string file)
    {
        var texture = Raylib.LoadTexture(file);
        if (texture.Id == 0)
        {
            return null;
        }

        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
