namespace DockyardHaul.Ads.Networks;

/// <summary>Unity Ads banner position.</summary>
public enum UnityBannerPosition { TOP_LEFT = 0, TOP_CENTER = 1, TOP_RIGHT = 2, BOTTOM_LEFT = 3, BOTTOM_CENTER = 4, BOTTOM_RIGHT = 5, CENTER = 6 }

/// <summary>How a Unity Ads show ended.</summary>
public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>A Unity Ads metadata object: a category and text entries (the game sends "gdpr" / "consent").</summary>
public sealed class UnityMetaData(string category)
{
    private readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);

    public string Category { get; } = category;
    public IReadOnlyDictionary<string, string> Entries => _entries;

    public void Set(string key, string value) => _entries[key] = value;

    public override string ToString() => Category + ":" + string.Join(",", _entries.Select(static e => e.Key + "=" + e.Value));
}

/// <summary>Receives Unity Ads events (the game's <c>UnityAdsEventListener</c>).</summary>
public interface IUnityAdsListener
{
    void OnUnityAdsReady(string placementId);
    void OnUnityAdsDidError(string message);
    void OnUnityAdsDidStart(string placementId);
    void OnUnityAdsDidFinish(string placementId, ShowResult showResult);
}

/// <summary>The Unity Ads SDK as the game calls it.</summary>
public interface IUnityAdsNetwork
{
    void Initialize(string gameId, bool testMode);
    void AddListener(IUnityAdsListener listener);

    /// <summary>Whether the default placement is ready.</summary>
    bool IsReady();

    bool IsReady(string placementId);
    void Show(string placementId);
    void SetMetaData(UnityMetaData metaData);

    bool IsBannerLoaded();
    void SetBannerPosition(UnityBannerPosition position);

    /// <summary>Loads (when ready) and shows the banner of a placement.</summary>
    void ShowBanner(string placementId);

    /// <summary>Shows the banner that is already loaded.</summary>
    void ShowBanner();

    void HideBanner(bool destroy);
}
