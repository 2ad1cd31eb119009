using System.Globalization;
using System.Text.Json;

namespace Quarrin.Utilities;

/// <summary>
/// The checks the data-file loaders share for a field's value, with the wording their errors use:
/// "must be a number, not the text \"x\"", "is 12, outside 0 to 10" and so on.
/// </summary>
public static class JsonValues
{
    /// <summary>A value as an error names it: a text, null, an object, a list of n, or the number or flag as written.</summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text {value.GetRawText()}",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"a list of {value.GetArrayLength()}",
        _ => value.GetRawText(),
    };

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/>; <paramref name="what"/> names it in the error ("a number", "a number of seconds").</summary>
    public static bool TryNumber(JsonElement value, double min, double max, out double number, out string problem, string what = "a number", string unit = "")
    {
        number = 0;
        problem = "";
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double x) || !double.IsFinite(x))
        {
            problem = $"must be {what}, not {Describe(value)}";
            return false;
        }
        if (x < min || x > max)
        {
            problem = $"is {value.GetRawText()}, outside {Limit(min)} to {Limit(max)}{unit}";
            return false;
        }
        number = x;
        return true;
    }

    /// <summary>
    /// A limit as a message prints it. The loaders keep their limits as floats and pass them widened to double,
    /// which would print 0.02f as 0.019999999552965164: a value a float holds exactly prints in the float's
    /// shortest form ("0.02"), as the data file would write it.
    /// </summary>
    public static string Limit(double limit)
    {
        float narrow = (float)limit;
        return narrow == limit
            ? narrow.ToString(CultureInfo.InvariantCulture)
            : limit.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A finite number without a fraction; the range is left to the caller, whose wording differs.</summary>
    public static bool TryWholeNumber(JsonElement value, out double number, out string problem)
    {
        number = 0;
        problem = "";
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double x) || !double.IsFinite(x))
        {
            problem = $"must be a whole number, not {Describe(value)}";
            return false;
        }
        if (x != Math.Floor(x))
        {
            problem = $"must be a whole number, not {value.GetRawText()}";
            return false;
        }
        number = x;
        return true;
    }
}
