using Keel.UI;

namespace DockyardHaul.Frontend;

/// <summary>The loading-bar rule of the front-end scenes: the bar follows the load's progress and shows full from 0.9 on.</summary>
public static class LoadingBar
{
    /// <summary>Splash and level selection: full at 0.9 or more.</summary>
    public static void Show(Image? bar, LoadOperation? load)
    {
        if (bar == null || load == null) return;
        bar.FillAmount = load.Progress >= 0.9f ? 1f : load.Progress;
    }

    /// <summary>Vehicle selection: full only above 0.9.</summary>
    public static void ShowAbove(Image? bar, LoadOperation? load)
    {
        if (bar == null || load == null) return;
        bar.FillAmount = load.Progress > 0.9f ? 1f : load.Progress;
    }
}
