/*
 * Gamepad buttons, whose values index InputState's eight-entry arrays, so they must stay below 8.
 */
namespace Phalanx.Engine.Input;

public enum GamepadButton
{
    South,
    East,
    West,
    North,
    Start,
    Back,
}
