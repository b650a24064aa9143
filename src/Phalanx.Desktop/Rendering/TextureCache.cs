using Phalanx.Engine;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// Textures by their index in the draw list's texture paths, loaded on first use from the content folder.
/// A path that cannot be loaded is logged once and drawn white.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private static readonly string[] Extensions = ["", ".png", ".jpg", ".jpeg", ".bmp", ".tga"];
    private readonly List<Texture2D?> _textures = new();
    private readonly string? _contentRoot;
    private readonly Log _log;

    public TextureCache(string? contentRoot, Log log)
    {
        _contentRoot = contentRoot;
        _log = log;
        var white = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
    }

    public Texture2D White { get; }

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

        var texture = Load(paths[index]);
        _textures[index] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures)
        {
            if (t is { } texture && texture.Id != White.Id)
            {
                Raylib.UnloadTexture(texture);
            }
        }

        Raylib.UnloadTexture(White);
    }

    private Texture2D Load(string path)
    {
        if (_contentRoot is not null)
        {
            foreach (var ext in Extensions)
            {
                var file = Path.GetFullPath(Path.Combine(_contentRoot, path + ext));
                if (file.StartsWith(Path.GetFullPath(_contentRoot), StringComparison.Ordinal) && File.Exists(file))
                {
                    var texture = Raylib.LoadTexture(file);
                    if (texture.Id != 0)
                    {
                        Raylib.GenTextureMipmaps(ref texture);
                        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                        return texture;
                    }
                }
            }
        }

        _log.Warning($"Texture '{path}' not found in the content folder; drawing it white.");
        return White;
    }
}
