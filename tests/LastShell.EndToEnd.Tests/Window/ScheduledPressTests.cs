/*
 * Checks how a "name@seconds" text is read into a scheduled press, and which texts are refused.
 */
using LastShell.Desktop.Cli;

namespace LastShell.EndToEnd.Tests.Window;

public sealed class ScheduledPressTests
{
    [Theory]
    [InlineData("B_Settings@1.5", "B_Settings", 1.5)]
    [InlineData("Gun@0", "Gun", 0.0)]
    [InlineData("Mail@home@2", "Mail@home", 2.0)]   // the last '@' splits
    [InlineData("B_Next@1e1", "B_Next", 10.0)]
    [InlineData("B_Settings", null, 0.0)]
    [InlineData("@3", null, 0.0)]
    [InlineData("B_Settings@", null, 0.0)]
    [InlineData("B_Settings@-1", null, 0.0)]
    [InlineData("B_Settings@1,5", null, 0.0)]
    [InlineData("B_Settings@NaN", null, 0.0)]
    [InlineData("B_Settings@Infinity", null, 0.0)]
    public void A_press_reads_as_a_name_and_seconds_not_negative(string text, string? name, double seconds)
    {
        var press = ScheduledPress.Parse(text);

        // A null name marks text that must give null rather than throw: a missing name or time, a
        // negative or non-finite time, or a decimal comma.
        Assert.Equal(name is null ? null : new ScheduledPress(name, seconds), press);
    }
}
