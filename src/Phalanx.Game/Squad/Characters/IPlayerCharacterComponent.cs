namespace Phalanx.Game.Squad.Characters;

/// <summary>A sub-component on a soldier that needs the soldier (the head skin is one).</summary>
public interface IPlayerCharacterComponent
{
    void Initialize(PlayerCharacter character);

    void Deinitialize();
}
