using System.Text.Json;
using Xunit;

namespace QuietHalls.Game.Tests.Services;

/// <summary>Crash reports and analytics events are written as JSON by hand (the serializer's
/// reflection path is missing from the native build): every value keeps its JSON kind, and a
/// value the serializer would refuse (a NaN parameter) no longer costs the whole event.</summary>
public sealed class ReportJsonTests
{
    [Fact]
    public void Every_kind_of_value_is_written_as_its_json_kind()
    {
        var json = ReportServerCrashReporting.ToJson(new Dictionary<string, object?>
        {
            ["name"] = "Ending \"night\" — Ночь",
            ["fatal"] = true,
            ["count"] = 3,
            ["big"] = 1L << 40,
            ["share"] = 0.25f,
            ["nothing"] = null,
            ["log"] = new[] { "[Error] a", "[Info] b" },
            ["parameters"] = new Dictionary<string, object?> { ["seconds"] = 1.5, ["broken"] = float.NaN, ["kind"] = DayOfWeek.Friday },
        }, indented: true);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        Assert.Equal("Ending \"night\" — Ночь", root.GetProperty("name").GetString());
        Assert.True(root.GetProperty("fatal").GetBoolean());
        Assert.Equal(3, root.GetProperty("count").GetInt32());
        Assert.Equal(1L << 40, root.GetProperty("big").GetInt64());
        Assert.Equal(0.25, root.GetProperty("share").GetDouble());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("nothing").ValueKind);
        Assert.Equal(new[] { "[Error] a", "[Info] b" }, root.GetProperty("log").EnumerateArray().Select(e => e.GetString()));
        var p = root.GetProperty("parameters");
        Assert.Equal(1.5, p.GetProperty("seconds").GetDouble());
        Assert.Equal("NaN", p.GetProperty("broken").GetString());
        Assert.Equal("Friday", p.GetProperty("kind").GetString());
    }
}
