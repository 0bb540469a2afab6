using Keel.UI;
using Rl = Raylib_cs;

namespace Keel.Desktop;

/// <summary>Float colours of the core to the byte colours the window library takes.</summary>
internal static class Colors
{
    public static Rl.Color ToRl(Rgba c, float alpha = 1f) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    public static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);

    private static byte Byte(float v) => (byte)(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f + 0.5f);
}
