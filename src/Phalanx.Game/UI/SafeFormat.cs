using System.Globalization;
using Phalanx.Engine;
using Phalanx.Engine.Ui;

namespace Phalanx.Game.UI;

/// <summary>
/// Designer texts used as formats ("{0}/{1} 生命值", "+{0}", a locked-level text). A text that is not a
/// valid format (a stray brace, a placeholder beyond the arguments) shows as written and is logged once
/// per text, instead of throwing out of a frame.
/// </summary>
public sealed class SafeFormat
{
    private readonly HashSet<string> _reported = new();

    /// <summary>A designed text (a name put into a format) in the language in use.</summary>
    public static string Text(World world, string designed) => world.GetService<UiSystem>()?.Texts.Lookup(designed) ?? designed;

    public static string Format(World world, string format, params object?[] args)
    {
        try
        {
            // The format is the key of the text lookup; the filled text would match no table entry.
            format = Text(world, format);
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            var reported = world.GetService<SafeFormat>();
            if (reported is null)
            {
                reported = new SafeFormat();
                world.SetService(reported);
            }

            if (reported._reported.Add(format))
            {
                world.Log.Error($"The text '{format}' is not a valid format for {args.Length} value(s); it is shown as written.");
            }

            return format;
        }
    }
}
