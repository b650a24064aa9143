/*
 * Carries one member's name and type with delegates that set and get it on an object.
 */
namespace Phalanx.Engine.Content;

internal sealed record MemberAccessor(string Name, Type Type, Action<object, object?> Set, Func<object, object?> Get);
