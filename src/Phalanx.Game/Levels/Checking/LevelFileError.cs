using Phalanx.Game.Levels.Authoring;

namespace Phalanx.Game.Levels.Checking;

/// <summary>One problem of a content file, at a 1-based line and column.</summary>
public sealed record LevelFileError(string File, int Line, int Column, string Message)
{
    public LevelFileError(string file, TextPosition position, string message)
        : this(file, position.Line, position.Column, message)
    {
    }

    public override string ToString() => $"{File}:{Line}:{Column}: {Message}";
}
