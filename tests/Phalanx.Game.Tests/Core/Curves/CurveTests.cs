/*
 * Pins down how curves are evaluated, searched by value, and read from and written to JSON. The
 * evaluation tests build curves in code and compare against values worked out by hand. The content
 * tests write a Speeds.json into a temporary folder and load it through ContentStore into the
 * nested CurveSettings, so they cover the converter together with the loader's error messages.
 */
using Phalanx.Engine.Content;
using Phalanx.Game.Core.Curves;
using Phalanx.Game.Core.Utils;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Core.Curves;

public sealed class CurveTests
{
    /// <summary>
    /// With flat ends the segment is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Flat_ended_keys_ease_in_and_out(float t, float expected)
    {
        Assert.Equal(expected, Curve.EaseInOut(0, 0, 1, 1).Evaluate(t), 5);
    }

    [Fact]
    public void Slopes_shape_the_segment_like_a_hermite_spline()
    {
        // Slope 2 at both ends of [0, 1] from 0 to 1: overshoots, then comes back.
        var curve = new Curve([new CurveKey(0, 0, 2, 2), new CurveKey(1, 1, 2, 2)]);

        // The terms are start slope, end value and end slope: 0.28125 + 0.15625 - 0.09375 =
        // 0.34375. The start value is 0 and adds nothing. At 0.5 the two slope terms cancel, which
        // leaves 0.5.
        Assert.Equal(0.25f * 2 * 0.5625f + 0.15625f - 0.0625f * 2 * 0.75f, curve.Evaluate(0.25f), 5);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
    }

    [Theory]
    [InlineData(CurveWrapMode.Clamp, 1.25f, 2f)]
    [InlineData(CurveWrapMode.Loop, 1.25f, 0.5f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 1.5f)]
    [InlineData(CurveWrapMode.Loop, 2.5f, 1f)]
    [InlineData(CurveWrapMode.Clamp, -0.25f, 0f)]
    [InlineData(CurveWrapMode.Loop, -0.25f, 1.5f)]
    [InlineData(CurveWrapMode.PingPong, -0.25f, 0.5f)]
    public void Outside_the_keys_the_wrap_mode_decides(CurveWrapMode mode, float t, float expected)
    {
        // The line is 2t on [0, 1], so an expected value is twice the wrapped time. For 1.25, Loop
        // wraps to 0.25 and gives 0.5, while PingPong runs back to 0.75 and gives 1.5. For -0.25,
        // Loop gives time 0.75 and PingPong 0.25.
        var line = Curve.Linear(0, 0, 1, 2);
        var curve = new Curve(line.Keys, mode, mode);

        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void An_infinite_slope_holds_the_value_until_the_next_key()
    {
        var step = new Curve([new CurveKey(0, 1, 0, float.PositiveInfinity), new CurveKey(1, 5)]);

        // The value stays at 1 right up to the next key and jumps to 5 exactly at that key's time,
        // with no blending in between.
        Assert.Equal((1f, 1f, 5f), (step.Evaluate(0.5f), step.Evaluate(0.999f), step.Evaluate(1f)));
    }

    [Fact]
    public void Curves_without_keys_or_with_one_key_are_flat()
    {
        // No keys means 0 everywhere; a single key gives its value at any time, here 4 at time 9
        // although the key sits at 0.5.
        Assert.Equal(0f, new Curve([]).Evaluate(0.3f));
        Assert.Equal(4f, new Curve([new CurveKey(0.5f, 4)]).Evaluate(9f));
    }

    [Theory]
    [InlineData(0.5f, 0.25f)]
    [InlineData(2f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(0f, 0f)]
    public void Time_by_value_is_the_first_sample_within_tolerance_below_one(float value, float expected)
    {
        // The line is 2t, so 0.5 is found at time 0.25. The value 2 is reached only at time 1,
        // which the search leaves out, so it gives 0 just as the unreachable 5 does. A result of 0
        // can therefore mean found at the start or not found.
        Assert.Equal(expected, Curve.Linear(0, 0, 1, 2).GetTimeByValue(value, 123f), 5);
    }

    [Fact]
    public void Content_files_may_use_the_long_or_the_short_form()
    {
        using var content = new TempFolder();
        File.WriteAllText(content.File("Speeds.json"), """
            {
              "ramp": { "keys": [ { "time": 0, "value": 0, "outTangent": 1 }, { "time": 1, "value": 1, "inTangent": 1 } ], "postWrapMode": "PingPong" },
              "steps": [[0, 2, 0, "Infinity"], [0.5, 3]]
            }
            """);

        // The array form is time and value, optionally followed by the in and out slopes, and
        // "Infinity" is written as a string because JSON has no such number. The steps curve
        // therefore holds 2 until 0.5.
        var settings = new ContentStore(content.Path).LoadSettings<CurveSettings>("Speeds");

        Assert.Equal(0.25f, settings.Ramp.Evaluate(0.25f), 5);
        Assert.Equal(CurveWrapMode.PingPong, settings.Ramp.PostWrapMode);
        Assert.Equal(2f, settings.Steps.Evaluate(0.4f));
    }

    /// <summary>
    /// The cases are two keys at the same time, a key of three numbers, a key without a value, an
    /// unknown wrap mode, and a plain number in place of a curve.
    /// </summary>
    [Theory]
    [InlineData("""{ "ramp": [[0, 0], [0, 1]] }""", "must come after")]
    [InlineData("""{ "ramp": [[0, 0, 1]] }""", "2 numbers")]
    [InlineData("""{ "ramp": { "keys": [ { "time": 0 } ] } }""", "needs both")]
    [InlineData("""{ "ramp": { "keys": [], "postWrapMode": "Bounce" } }""", "postWrapMode")]
    [InlineData("""{ "ramp": 3 }""", "expected a curve")]
    public void A_bad_curve_names_the_file_and_says_what_is_wrong(string json, string problem)
    {
        using var content = new TempFolder();
        File.WriteAllText(content.File("Speeds.json"), json);

        var e = Assert.Throws<ContentException>(() => new ContentStore(content.Path).LoadSettings<CurveSettings>("Speeds"));

        Assert.Contains("content/Speeds.json", e.Message, StringComparison.Ordinal);
        // Case is ignored here because the message may use the JSON name or the property name.
        Assert.Contains("ramp", e.Message, StringComparison.OrdinalIgnoreCase);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_written_curve_reads_back_the_same()
    {
        // The infinite slope is the hard part of the round trip: System.Text.Json refuses to write
        // it as a number by default, so both directions need the content options.
        var curve = new Curve([new CurveKey(0, 1, 0, float.PositiveInfinity), new CurveKey(0.5f, 2, -1, 3), new CurveKey(1, 0)], CurveWrapMode.Loop);
        var options = Phalanx.Engine.Content.ContentJson.CreateOptions(null);

        var back = System.Text.Json.JsonSerializer.Deserialize<Curve>(System.Text.Json.JsonSerializer.Serialize(curve, options), options)!;

        Assert.Equal(curve.Keys, back.Keys);
        Assert.Equal(curve.PreWrapMode, back.PreWrapMode);
    }

    /// <summary>
    /// Target type for the loading tests. A curve missing from the JSON keeps its flat 0 default,
    /// which lets the bad-curve cases leave out steps.
    /// </summary>
    public sealed class CurveSettings : SettingsAsset
    {
        public Curve Ramp { get; set; } = Curve.Constant(0);

        public Curve Steps { get; set; } = Curve.Constant(0);
    }
}
