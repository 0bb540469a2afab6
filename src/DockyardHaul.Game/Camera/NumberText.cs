namespace DockyardHaul.Camera;

/// <summary>Decimal texts of small whole numbers made once, so dashboards can show numbers every frame without allocating.</summary>
public static class NumberText
{
    private const int Cached = 1000;
    private static readonly string[] Positive = new string[Cached];
    private static readonly string[] Negative = new string[Cached];

    public static string Of(int value)
    {
        if (value >= 0 && value < Cached) return Positive[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (value < 0 && value > -Cached) return Negative[-value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
