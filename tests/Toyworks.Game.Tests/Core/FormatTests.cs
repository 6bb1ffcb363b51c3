/*
 * Pins the exact text and values that the formatting and parsing helpers return for durations,
 * amounts, counts, underscore keys, enum names and panel names. The tests call the helpers
 * directly, without starting a game world, so the cases do not depend on each other. Most are
 * tables whose rows sit on the boundaries where the form changes.
 */
using Toyworks.Game.Core;
using Toyworks.Game.Core.Utilities;

namespace Toyworks.Game.Tests.Core;

public class FormatTests
{
    // seconds | ToTimeFormat | ToTimeFormatCompact
    public static TheoryData<long, string, string> Durations => new()
    {
        { -1, "", "" },
        { 0, "", "00:00" },
        { 45, "45s", "00:45" },
        { 59, "59s", "00:59" },
        { 60, "01m 00s", "01:00" },
        { 307, "05m 07s", "05:07" },
        { 3599, "59m 59s", "59:59" },
        { 3600, "1h 00m", "1:00:00" },
        { 7500, "2h 05m", "2:05:00" },
        { 97205, "3h 00m", "27:00:05" }, // one day, three hours and five seconds: days are dropped, or counted in the hours
    };

    [Theory]
    [MemberData(nameof(Durations))]
    public void Durations_are_written_in_the_long_and_the_compact_form(long seconds, string full, string compact)
    {
        // The long form keeps two units: 7500 s is 2 × 3600 + 5 × 60, written "2h 05m". Zero is
        // empty here but "00:00" in the compact form.
        Assert.Equal(full, StringUtil.ToTimeFormat(seconds));
        Assert.Equal(compact, StringUtil.ToTimeFormatCompact(seconds));
    }

    // value | ToFormatString
    public static TheoryData<double, string> Amounts => new()
    {
        { 0, "0" },
        { 999, "999" },
        { 1234567, "1,234,567" },
        { -2500, "-2,500" },
        { 2.5, "2" },
        { 3.5, "4" },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void Amounts_have_grouped_thousands_and_no_decimals(double value, string expected)
    {
        // Halves round to the even neighbour, so 2.5 gives 2 and 3.5 gives 4.
        Assert.Equal(expected, Utils.ToFormatString(value));
        // Fractions skip the int overload, because the cast would cut 3.5 to 3 where the row
        // expects 4.
        if (value == Math.Floor(value)) Assert.Equal(expected, Utils.ToFormatString((int)value));
    }

    [Fact]
    public void Quantities_and_counts_have_their_own_forms()
    {
        Assert.Equal("x1,500", Utils.ToQuantityString(1500));
        Assert.Equal("007", Utils.ToCountFormat(7, 3));
        // The width is a minimum: 7 is padded to three digits, 1234 keeps its four.
        Assert.Equal("1234", Utils.ToCountFormat(1234, 3));
    }

    // text | prefix | content
    [Theory]
    [InlineData("Map_1", "Map", "1")]
    [InlineData("a_b_c", "a", "b_c")]
    [InlineData("Map1", "", "")]
    [InlineData("", "", "")]
    [InlineData("_x", "", "x")]
    public void Prefix_and_content_split_at_the_first_underscore(string text, string prefix, string content)
    {
        // Without an underscore both halves are empty; the whole text is not returned as either.
        Assert.Equal(prefix, text.GetPrefix());
        Assert.Equal(content, text.GetContent());
    }

    [Theory]
    [InlineData("map2", SceneIndex.Map2, true)]
    [InlineData("MAP3", SceneIndex.Map3, true)]
    [InlineData("Map9", SceneIndex.None, false)]
    [InlineData("7", SceneIndex.None, false)]
    [InlineData("1", SceneIndex.None, false)]
    [InlineData("", SceneIndex.None, false)]
    public void Enum_names_parse_ignoring_case_and_fall_back_to_None(string text, SceneIndex expected, bool isEnum)
    {
        // Enum.TryParse would accept digits such as "7", so the numeric rows hold these helpers to
        // names.
        Assert.Equal(expected, text.ToEnum<SceneIndex>());
        Assert.Equal(isEnum, text.IsEnum<SceneIndex>());
    }

    /// <summary>
    /// "PopupNotification" contains two of the type words and must still come out as Popup.
    /// </summary>
    [Theory]
    [InlineData("PlayScreen", PanelType.Screen)]
    [InlineData("PopupSetting", PanelType.Popup)]
    [InlineData("PopupNotification", PanelType.Popup)]
    [InlineData("Notification", PanelType.Notification)]
    [InlineData("Loading", PanelType.None)]
    public void Panels_are_classified_by_their_name(string key, PanelType expected) =>
        Assert.Equal(expected, GameHelper.GetPanelType(key));
}
