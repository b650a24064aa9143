/*
 * Pins down how AnalyticsText turns event parameters into plain text, stored JSON and log lines.
 * ToJson has two modes: one keeps numbers and booleans as JSON types, the other writes each
 * present value as a string.
 */
using Phalanx.Game.Services.Analytics;

namespace Phalanx.Game.Tests.Services.Analytics;

/// <summary>Text forms and stored JSON of parameter values, CJK and absent values included.</summary>
public sealed class AnalyticsTextTests
{
    /// <summary>
    /// Each row holds the value, its text form and its typed JSON. The float 0.1f must give 0.1 and
    /// not the digits it gets when widened to double, and 150.0 loses its fraction.
    /// </summary>
    public static TheoryData<object?, string?, string> Values => new()
    {
        { 7, "7", "7" },
        { -12, "-12", "-12" },
        { true, "True", "true" },
        { false, "False", "false" },
        { 0.1f, "0.1", "0.1" },
        { 1.5166667f, "1.5166667", "1.5166667" },
        { 0.30000000000000004, "0.30000000000000004", "0.30000000000000004" },
        { 150.0, "150", "150" },
        { "关卡", "关卡", "\"关卡\"" },
        { "a\"b", "a\"b", "\"a\\\"b\"" },
        { null, null, "null" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_has_one_text_form_and_keeps_its_type_in_the_stored_json(object? value, string? text, string json)
    {
        var parameters = new AnalyticsParameters { { "v", value } };

        Assert.Equal(text, AnalyticsText.ToText(value));
        Assert.Equal("{\"v\":" + json + "}", AnalyticsText.ToJson(parameters, asText: false));
        // As text, 7 becomes "7" in quotes, while an absent value stays a bare null. The relaxed
        // encoder leaves CJK characters unescaped, as the stored form does.
        Assert.Equal(text is null ? "{\"v\":null}" : "{\"v\":" + System.Text.Json.JsonSerializer.Serialize(text, new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "}", AnalyticsText.ToJson(parameters, asText: true));
    }

    [Fact]
    public void Parameters_keep_their_order_and_an_event_without_them_stores_no_json()
    {
        var parameters = new AnalyticsParameters { { "level_num", 1 }, { "mode", "Level" }, { "attempt", 2 } };

        Assert.Equal("{\"level_num\":1,\"mode\":\"Level\",\"attempt\":2}", AnalyticsText.ToJson(parameters, asText: false));
        // Each parameter line ends in a space and a line break; without parameters there is
        // neither.
        Assert.Equal("Log Event: Level_start\nlevel_num : 1 \nmode : Level \nattempt : 2 \n", AnalyticsText.LogLine("Level_start", parameters));
        Assert.Null(AnalyticsText.ToJson(null, asText: false));
        Assert.Equal("Log Event: Level_start", AnalyticsText.LogLine("Level_start", null));
    }
}
