namespace Phalanx.Game.Levels.Lighting;

/// <summary>A component of a level scene's root object that recolours itself when a location's scheme is applied.</summary>
public interface IColorSchemeTarget
{
    void SetColorScheme(ColorSchemeSettings settings);
}
