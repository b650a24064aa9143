/*
 * Scans a JSON text once and records the line and column at which each value begins, keyed by its
 * path. Build drives the scan: Value records the current position, then descends into objects and
 * arrays by calling itself, while SkipTrivia, ReadString and Expect consume the text between
 * values. They share one cursor (_index, _line, _column) that only Advance moves, which keeps the
 * three in step. FormatException is the internal stop signal; what was recorded before it stays
 * available to Find and TryFind.
 */
using Phalanx.Game.Levels.Authoring;

namespace Phalanx.Game.Levels.Checking;

/// <summary>
/// Where each value of a JSON text starts, by path ("grid[3]", "legend.#", "bunker.waves[0]"), so
/// errors can name a line and column. Paths compare without case, as content keys do. A text the
/// scanner cannot follow simply yields fewer positions; the JSON reader reports the syntax error.
/// </summary>
public sealed class JsonPositionIndex
{
    private readonly Dictionary<string, TextPosition> _positions = new(StringComparer.OrdinalIgnoreCase);
    private readonly string _text;
    private int _index;
    private int _line = 1;
    private int _column = 1;

    private JsonPositionIndex(string text) => _text = text;

    public static JsonPositionIndex Build(string text)
    {
        var index = new JsonPositionIndex(text);
        try
        {
            index.SkipTrivia();
            index.Value(string.Empty, 0);
        }
        catch (FormatException)
        {
            // Partial index: positions found before the fault stay usable.
        }

        return index;
    }

    /// <summary>The position of the value at the path, else of its nearest recorded parent, else line 1.</summary>
    public TextPosition Find(string path)
    {
        // Each step drops the last member or index: "bunker.waves[0].enemy" is tried first, then
        // "bunker.waves[0]", "bunker.waves", "bunker" and the empty path, which is the root value.
        // The loop ends there because Parent returns the empty path once nothing is left to cut.
        for (var p = path; ; p = Parent(p))
        {
            if (_positions.TryGetValue(p, out var position))
            {
                return position;
            }

            if (p.Length == 0)
            {
                return TextPosition.Start;
            }
        }
    }

    public bool TryFind(string path, out TextPosition position) => _positions.TryGetValue(path, out position);

    private static string Parent(string path)
    {
        var cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
        return cut <= 0 ? string.Empty : path[..cut];
    }

    private void Value(string path, int depth)
    {
        // The depth cap turns extreme nesting into a FormatException that Build catches; unbounded
        // recursion would end in a stack overflow, which cannot be caught.
        if (depth > 64 || _index >= _text.Length)
        {
            throw new FormatException();
        }

        // TryAdd keeps the first position when a key repeats or differs only in case.
        _positions.TryAdd(path, new TextPosition(_line, _column));
        var c = _text[_index];
        if (c == '{')
        {
            Advance();
            while (true)
            {
                SkipTrivia();
                if (Peek() == '}')
                {
                    Advance();
                    return;
                }

                var key = ReadString();
                SkipTrivia();
                Expect(':');
                SkipTrivia();
                Value(path.Length == 0 ? key : path + "." + key, depth + 1);
                SkipTrivia();
                // The comma is optional, so a missing or trailing one does not stop the scan.
                if (Peek() == ',')
                {
                    Advance();
                }
            }
        }

        if (c == '[')
        {
            Advance();
            for (var i = 0; ; i++)
            {
                SkipTrivia();
                if (Peek() == ']')
                {
                    Advance();
                    return;
                }

                Value($"{path}[{i}]", depth + 1);
                SkipTrivia();
                if (Peek() == ',')
                {
                    Advance();
                }
            }
        }

        if (c == '"')
        {
            ReadString();
            return;
        }

        // Numbers, true, false and null are taken as one run up to a delimiter and are not
        // checked. The slash is a delimiter so that a comment directly after a number ends it.
        var start = _index;
        while (_index < _text.Length && !IsDelimiter(_text[_index]))
        {
            Advance();
        }

        // A delimiter where a value belongs ("[}", a lone "/"): without this the loops above would ask for
        // the next value at the same place forever, recording a new path each time.
        if (_index == start)
        {
            throw new FormatException();
        }
    }

    private static bool IsDelimiter(char c) => c is ',' or '}' or ']' or ' ' or '\t' or '\r' or '\n' or '/';

    private char Peek() => _index < _text.Length ? _text[_index] : throw new FormatException();

    private void Expect(char c)
    {
        if (Peek() != c)
        {
            throw new FormatException();
        }

        Advance();
    }

    private string ReadString()
    {
        Expect('"');
        var builder = new System.Text.StringBuilder();
        while (Peek() != '"')
        {
            if (_text[_index] == '\\')
            {
                Advance();
                var escaped = Peek();
                builder.Append(escaped switch { 'n' => '\n', 't' => '\t', 'r' => '\r', 'b' => '\b', 'f' => '\f', _ => escaped });
                if (escaped == 'u' && _index + 4 < _text.Length)
                {
                    builder.Length--;
                    builder.Append((char)Convert.ToInt32(_text.Substring(_index + 1, 4), 16));
                    for (var k = 0; k < 4; k++)
                    {
                        Advance();
                    }
                }
            }
            else
            {
                builder.Append(_text[_index]);
            }

            Advance();
        }

        Advance();
        return builder.ToString();
    }

    private void SkipTrivia()
    {
        while (_index < _text.Length)
        {
            var c = _text[_index];
            if (char.IsWhiteSpace(c))
            {
                Advance();
            }
            else if (c == '/' && _index + 1 < _text.Length && _text[_index + 1] == '/')
            {
                while (_index < _text.Length && _text[_index] != '\n')
                {
                    Advance();
                }
            }
            else if (c == '/' && _index + 1 < _text.Length && _text[_index + 1] == '*')
            {
                Advance();
                Advance();
                // An unclosed comment stops at the last character; the two Advance calls after the
                // loop then reach the end of the text, where Advance does nothing.
                while (_index + 1 < _text.Length && !(_text[_index] == '*' && _text[_index + 1] == '/'))
                {
                    Advance();
                }

                Advance();
                Advance();
            }
            else
            {
                return;
            }
        }
    }

    private void Advance()
    {
        if (_index >= _text.Length)
        {
            return;
        }

        // The line feed belongs to the line it ends, so the character after it is column 1 of the
        // next line.
        if (_text[_index] == '\n')
        {
            _line++;
            _column = 1;
        }
        else
        {
            _column++;
        }

        _index++;
    }
}
