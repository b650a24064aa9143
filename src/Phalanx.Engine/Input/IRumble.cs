namespace Phalanx.Engine.Input;

/// <summary>
/// Gamepad rumble, offered by hosts that can drive it (a world service). Hosts without a gamepad do not
/// register one, or report <see cref="IsAvailable"/> false.
/// </summary>
public interface IRumble
{
    /// <summary>A gamepad that can rumble is connected now.</summary>
    bool IsAvailable { get; }

    /// <summary>Rumbles both motors at <paramref name="strength"/> (0..1) for <paramref name="seconds"/>.</summary>
    void Rumble(float strength, float seconds);
}
