/*
 * Severity that Log hands, unfiltered, to each attached sink with the message.
 */
namespace Phalanx.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
