using System.Globalization;

/// <summary>
/// The texts world widgets show most, made once: whole numbers and progress percentages, so that refreshing a
/// widget allocates nothing.
/// </summary>
public static class WidgetTexts
{
    private const int Cached = 10000;
    private static readonly string?[] numbers = new string?[Cached];
    private static readonly string?[] tenths = new string?[1001];

    /// <summary>The number as text ("37").</summary>
    public static string Number(int n)
    {
        if (n < 0 || n >= Cached)
            return n.ToString(CultureInfo.InvariantCulture);
        return numbers[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A percentage with one decimal and "%" ("37.5%"), rounded half away from zero as the "f1" format does.</summary>
    public static string Percent(float percent)
    {
        if (float.IsNaN(percent) || percent < 0 || percent > 100)
            return percent.ToString("f1", CultureInfo.InvariantCulture) + "%";
        int k = (int)Math.Round((double)percent * 10, MidpointRounding.AwayFromZero);
        return tenths[k] ??= (k / 10.0).ToString("f1", CultureInfo.InvariantCulture) + "%";
    }
}
