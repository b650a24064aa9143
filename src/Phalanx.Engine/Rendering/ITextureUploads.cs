namespace Phalanx.Engine.Rendering;

/// <summary>
/// The host's renderer uploading the game's textures ahead of their first draw (a window registers it; headless
/// runs have none). Making a texture ready on first draw can stall that frame, so the game keeps its loading
/// cover up until <see cref="IsReady"/> says every texture is in.
/// </summary>
public interface ITextureUploads
{
    /// <summary>True once every texture of the content folder is uploaded; it never turns false again.</summary>
    bool IsReady { get; }
}
