using System.Diagnostics;

namespace Keel.Desktop.Rendering;

/// <summary>
/// Watches the time between drawn frames and says once when they keep running over the 60 fps budget: three
/// quarters of a second's frames over it, so a scene load or one slow frame does not count.
/// </summary>
internal sealed class FrameBudget
{
    public const double Budget = 1.0 / 60.0 * 1.05;
    private const int Window = 60;
    private const int OverLimit = Window * 3 / 4;

    private readonly bool[] _over = new bool[Window];
    private int _index, _overCount, _seen;
    private long _last;

    /// <summary>Call once per drawn frame; true on the frame the budget is found exceeded.</summary>
    public bool Over() => Over(Stopwatch.GetTimestamp());

    internal bool Over(long now)
    {
        long last = _last;
        _last = now;
        if (last == 0) return false;
        return Record((now - last) / (double)Stopwatch.Frequency);
    }

    /// <summary>Records one frame of <paramref name="seconds"/>; true when the window's frames are mostly over budget.</summary>
    internal bool Record(double seconds)
    {
        bool over = seconds > Budget;
        if (_seen >= Window && _over[_index]) _overCount--;
        _over[_index] = over;
        if (over) _overCount++;
        _index = (_index + 1) % Window;
        _seen++;
        if (_seen < Window || _overCount < OverLimit) return false;
        Array.Clear(_over);
        _overCount = _seen = 0;
        return true;
    }
}
