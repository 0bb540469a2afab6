namespace DockyardHaul.Game;

/// <summary>
/// The window sizes the settings offer (held by the runtime): the sizes the monitor can show, as the window reports
/// them; without a window a list of common sizes. A stored size the list does not have is shown and used as the
/// nearest one it has.
/// </summary>
public sealed class DisplayModes
{
    /// <summary>Common 16:9, 16:10 and 4:3 sizes, the candidates a monitor's list is taken from.</summary>
    public static readonly (int Width, int Height)[] Common =
    [
        (800, 600), (1024, 768), (1280, 720), (1280, 800), (1366, 768), (1440, 900), (1600, 900), (1680, 1050),
        (1920, 1080), (1920, 1200), (2560, 1440), (2560, 1600), (3840, 2160),
    ];

    private (int Width, int Height)[] _sizes = Common;

    public static DisplayModes Of(Runtime runtime) => runtime.Services.GetOrCreate(static () => new DisplayModes());

    public IReadOnlyList<(int Width, int Height)> Sizes => _sizes;

    /// <summary>The monitor's own size once known: what a borderless full screen fills.</summary>
    public (int Width, int Height)? Monitor { get; private set; }

    /// <summary>The sizes of a monitor of <paramref name="width"/> × <paramref name="height"/>: the common ones that fit, and its own.</summary>
    public void ForMonitor(int width, int height)
    {
        if (width < 320 || height < 200) return;
        Monitor = (width, height);
        // Plain loops: this runs before the first frame, where each new generic query would be compiled first.
        var sizes = new (int Width, int Height)[Common.Length + 1];
        int count = 0;
        bool own = false;
        foreach (var s in Common)
        {
            if (s.Width > width || s.Height > height) continue;
            own |= s == (width, height);
            Insert(sizes, count++, s);
        }
        if (!own) Insert(sizes, count++, (width, height));
        _sizes = sizes[..count];
    }

    // Into the first n sorted entries, by area and then by width.
    private static void Insert((int Width, int Height)[] sizes, int n, (int Width, int Height) size)
    {
        int i = n;
        while (i > 0 && Before(size, sizes[i - 1]))
        {
            sizes[i] = sizes[i - 1];
            i--;
        }
        sizes[i] = size;
    }

    private static bool Before((int Width, int Height) a, (int Width, int Height) b)
    {
        long areaA = (long)a.Width * a.Height, areaB = (long)b.Width * b.Height;
        return areaA != areaB ? areaA < areaB : a.Width < b.Width;
    }

    /// <summary>The offered size closest to the one asked for (by the difference in width and height).</summary>
    public (int Width, int Height) Nearest(int width, int height)
    {
        var best = _sizes[0];
        long bestDistance = long.MaxValue;
        foreach (var s in _sizes)
        {
            long dw = s.Width - width, dh = s.Height - height, d = dw * dw + dh * dh;
            if (d < bestDistance) (best, bestDistance) = (s, d);
        }
        return best;
    }

    public int IndexOf((int Width, int Height) size) => Array.IndexOf(_sizes, Nearest(size.Width, size.Height));
}
