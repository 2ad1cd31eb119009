/*
 * Checks the wording JsonValues gives to numeric limits and to a number outside them. Limit is
 * tried with floats and with doubles, and TryNumber with parsed JSON numbers that must be refused
 * with an exact message.
 */
using System.Text.Json;
using Quarrin.Utilities;

namespace Shatterfield.Game.Tests.Foundation;

/// <summary>The range a data file's number breaks is printed as a data file would write it.</summary>
public sealed class DataFileLimitTests
{
    /// <summary>
    /// Widened to a double, 0.1f would print as 0.10000000149011612, so the float has to be
    /// formatted as a float.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(0.02f, "0.02")]
    [InlineData(0.001f, "0.001")]
    [InlineData(-0.5f, "-0.5")]
    [InlineData(3600f, "3600")]
    [InlineData(1000000f, "1000000")]
    public void A_float_limit_prints_in_its_shortest_form_not_widened(float limit, string printed) =>
        Assert.Equal(printed, JsonValues.Limit(limit));

    /// <summary>
    /// One third keeps its sixteen digits here; going through a float would cut it to 0.33333334.
    /// </summary>
    [Theory]
    [InlineData(0.1, "0.1")]
    [InlineData(1.0 / 3.0, "0.3333333333333333")]
    [InlineData(-100.0, "-100")]
    public void A_double_limit_prints_as_the_double_it_is(double limit, string printed) =>
        Assert.Equal(printed, JsonValues.Limit(limit));

    /// <summary>
    /// The value keeps its spelling from the JSON text: 1e9 must come back as 1e9, not as
    /// 1000000000.
    /// </summary>
    [Theory]
    [InlineData("0.01", 0.02f, 60f, "is 0.01, outside 0.02 to 60")]
    [InlineData("1e9", 0f, 1000000f, "is 1e9, outside 0 to 1000000")]
    [InlineData("-0.25", 0.1f, 3600f, "is -0.25, outside 0.1 to 3600")]
    public void A_number_out_of_range_names_the_value_as_written_and_the_limits_as_authored(string written, float min, float max, string problem)
    {
        using JsonDocument document = JsonDocument.Parse(written);

        Assert.False(JsonValues.TryNumber(document.RootElement, min, max, out _, out string said));

        Assert.Equal(problem, said);
    }
}
