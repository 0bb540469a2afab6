using DockyardHaul.Ads.Display;
using DockyardHaul.Ads.Settings;

namespace DockyardHaul.Ads.Networks;

/// <summary>What every network stand-in shares: the runtime, the activity record, the event queue and the ad screen.</summary>
public sealed class StandInContext(Runtime runtime, AdActivityLog activity, AdEventQueue queue, AdScreen screen)
{
    public Runtime Runtime { get; } = runtime;
    public AdActivityLog Activity { get; } = activity;
    public AdEventQueue Queue { get; } = queue;
    public AdScreen Screen { get; } = screen;

    /// <summary>Whether a load of this format fills. Certain outcomes draw no random number, so they leave the game's sequence alone.</summary>
    public bool Fills(AdBehaviour behaviour)
    {
        if (behaviour.Fill >= 1) return true;
        if (behaviour.Fill <= 0) return false;
        return Runtime.Random.Value() < behaviour.Fill;
    }
}

/// <summary>Where a stand-in ad object is in its life.</summary>
public enum AdState { Created, Loading, Loaded, Failed, Showing, Shown, Destroyed }
