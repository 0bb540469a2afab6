using System.Globalization;

namespace DockyardHaul.Game;

/// <summary>Speeds and distances as the player's unit setting shows them: km/h and metres, or mph and yards.</summary>
public static class Units
{
    public const float MetresPerSecondToKmh = 3.6f;
    public const float MetresPerSecondToMph = 2.236936f;
    public const float MetresToYards = 1.093613f;

    public static float Speed(float metresPerSecond, UnitSystem units) =>
        metresPerSecond * (units == UnitSystem.Imperial ? MetresPerSecondToMph : MetresPerSecondToKmh);

    public static string SpeedUnit(UnitSystem units) => units == UnitSystem.Imperial ? "mph" : "km/h";

    public static float Distance(float metres, UnitSystem units) => units == UnitSystem.Imperial ? metres * MetresToYards : metres;

    public static string DistanceUnit(UnitSystem units) => units == UnitSystem.Imperial ? "yd" : "m";

    /// <summary>A distance in steps of ten of the unit, e.g. "120 m" or "130 yd".</summary>
    public static string DistanceText(int tens, UnitSystem units) =>
        (tens * 10).ToString(CultureInfo.InvariantCulture) + " " + DistanceUnit(units);
}
