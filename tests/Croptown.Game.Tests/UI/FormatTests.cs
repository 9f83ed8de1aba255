/*
 * Pins the texts the display shows for amounts and countdowns, by calling the UI manager's two
 * static formatters directly, without a world.
 */
using Croptown.Game.UI;

namespace Croptown.Game.Tests.UI;

public class FormatTests
{
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(999f, "999")]
    [InlineData(1000f, "1k")]
    [InlineData(1500f, "1.5k")]
    [InlineData(12345.678f, "12.35k")]
    [InlineData(1.25e6f, "1.25m")]
    [InlineData(2e9f, "2b")]
    [InlineData(-2500f, "-2500")]
    [InlineData(0.5f, "0.5")]
    [InlineData(999.999f, "1000")]     // the range is chosen before rounding
    [InlineData(999999.9f, "1000k")]
    [InlineData(float.NaN, "NaN")]
    public void Amounts_take_a_suffix_by_range_and_two_decimals_at_most(float number, string shown)
    {
        Assert.Equal(shown, UIManager.FormatNumber(number));
    }

    /// <summary>
    /// Parts of a second are dropped, not rounded, so 59.9 reads 00:59. Minutes run on past an
    /// hour: 6000 / 60 = 100 gives 100:00.
    /// </summary>
    [Theory]
    [InlineData(150f, "02:30")]
    [InlineData(59.9f, "00:59")]
    [InlineData(0f, "00:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(61.5f, "01:01")]
    public void Countdowns_read_minutes_and_seconds(float seconds, string shown)
    {
        Assert.Equal(shown, UIManager.FormatTime(seconds));
    }
}
