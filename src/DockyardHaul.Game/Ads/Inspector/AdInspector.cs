/*
 * Builds a hidden panel once in Awake, with a state text on the left and a grid of buttons on the
 * right, then only toggles and refills it. Update polls F9 and, while the panel is visible, calls
 * Refresh when the interval has passed or the activity log's version has moved. Refresh rebuilds
 * the whole text from two sources: the network objects in Networks and the switches on
 * AdsManager.instance, either of which may be missing. Buttons go through the AdsButtoncalling
 * component on the same object, and their effects show up at a later refresh.
 */
using System.Text;
using DockyardHaul.Ads.Networks;
using Keel.Input;
using Keel.UI;

namespace DockyardHaul.Ads.Inspector;

/// <summary>
/// A developer overlay toggled with F9: each network's state and ready flags, the last calls and events, and buttons
/// for the manager's operations (through <see cref="AdsButtoncalling"/>). Hidden, it costs one key test per frame.
/// </summary>
public sealed class AdInspector : Behaviour
{
    /// <summary>
    /// One more than AdScreen.SortOrder (1000), so that a canvas using it sits over a full-screen
    /// ad and the inspector can be read while the ad is up.
    /// </summary>
    public const int SortOrder = 1001;
    private const float RefreshSeconds = 0.25f;

    /// <summary>
    /// Reused by each Refresh, which clears it first, so the builder's buffer is not allocated anew
    /// several times a second.
    /// </summary>
    private readonly StringBuilder _text = new();
    private SceneObject _panel = null!;
    private Label _label = null!;
    private float _sinceRefresh;
    /// <summary>
    /// Activity version at the last Refresh; a differing current version triggers a redraw before
    /// the interval is up.
    /// </summary>
    private int _shownVersion = -1;

    /// <summary>
    /// Has to be assigned from outside this class. While it is null the panel still opens and
    /// closes, but Update and Refresh return early and the text stays as it was.
    /// </summary>
    internal AdNetworks? Networks;

    /// <summary>
    /// Reads the panel created in Awake, so it must not be used before Awake has run; the same goes
    /// for Text and its label.
    /// </summary>
    public bool Visible => _panel.ActiveSelf;
    public string Text => _label.Text;

    protected override void Awake()
    {
        Object.AddComponent<UiRect>().Stretch();
        // Added to this object rather than to the panel, so hiding the panel does not deactivate
        // the component the buttons call.
        var facade = Object.AddComponent<AdsButtoncalling>();
        _panel = new SceneObject(Runtime, "Panel", Transform);
        _panel.AddComponent<UiRect>().Stretch();
        _panel.AddComponent<Panel>().Color = new Rgba(0, 0, 0, 0.82f);

        var textObj = new SceneObject(Runtime, "State", _panel.Transform);
        textObj.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(16, -12), new Vector2(760, 700));
        _label = textObj.AddComponent<Label>();
        _label.FontSize = 14;
        _label.Align = TextAlign.Left;
        _label.Wrap = true;
        _label.Color = new Rgba(0.85f, 1f, 0.85f);

        (string Caption, Action Click)[] buttons =
        [
            ("Show banner", facade.ShowBanner), ("Hide banner", facade.HideBanner), ("AdMob banner", facade.ShowAdmobBanner),
            ("FB banner", facade.ShowFBBanner), ("Unity banner", facade.ShowUnityBanner), ("AdMob inter.", facade.ShowInterstitial),
            ("FB inter.", facade.showfbinterstitial), ("AppLovin inter.", facade.ShowApplovin), ("Chartboost", facade.ShowChartBoost),
            ("Unity video", facade.ShowUnityAd), ("AdMob reward", facade.ShowRewardeAd), ("AppLovin reward", facade.ShowApplovinRewardeAd),
            ("Unity reward", facade.ShowUnityRewardeAd), ("FB reward", facade.ShowFB_RewardedVideo), ("Toggle AdMob", facade.OnAdmobToggle),
            ("Toggle Unity", facade.OnUnityToggle), ("Toggle AppLovin", facade.OnApplovinToggle), ("Toggle Chartboost", facade.OnChartboostToggle),
            ("Toggle FB", facade.OnFacebookToggle), ("Next scene", facade.NextScene), ("Prev. scene", facade.PrevScene),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Fills rows of three from left to right; the 21 entries make seven rows.
            int column = i % 3, row = i / 3;
            var obj = new SceneObject(Runtime, "Button " + buttons[i].Caption, _panel.Transform);
            // Offsets run from the top right corner, so column 2 is the one nearest the edge. For
            // i = 4, column 1 and row 1 give x = -16 - 160 = -176 and y = -16 - 44 = -60. The
            // steps of 160 and 44 leave gaps of 10 and 8 around the 150 by 36 buttons.
            obj.AddComponent<UiRect>().Place(new Vector2(1, 1), new Vector2(-16 - (2 - column) * 160, -16 - row * 44), new Vector2(150, 36));
            var button = obj.AddComponent<Button>();
            button.Caption = buttons[i].Caption;
            button.Color = new Rgba(0.25f, 0.35f, 0.5f);
            button.AddClick(buttons[i].Click);
        }
        _panel.SetActive(false);
    }

    protected override void Update()
    {
        // Tested before the visibility check, since otherwise a hidden panel could never be
        // opened.
        if (Runtime.Input.GetKeyDown(Key.F9)) Toggle();
        if (!_panel.ActiveSelf || Networks == null) return;
        // Real time, because AdScreen suspends the game during a full-screen ad and the elapsed
        // time shown here should keep moving.
        _sinceRefresh += Runtime.Time.RealDeltaTime;
        // Skips only when both hold: the interval is not over and nothing new was logged. At 60
        // frames a second an idle log means a redraw about every 15 frames, while a new call or
        // event is shown at the next Update.
        if (_sinceRefresh < RefreshSeconds && _shownVersion == Networks.Activity.Version) return;
        Refresh();
    }

    public void Toggle()
    {
        _panel.SetActive(!_panel.ActiveSelf);
        // Fills the text at once on opening, so the state from the last time the panel was visible
        // is not shown first.
        if (_panel.ActiveSelf) Refresh();
    }

    private void Refresh()
    {
        var n = Networks;
        if (n == null) return;
        _sinceRefresh = 0;
        _shownVersion = n.Activity.Version;
        var m = AdsManager.instance;
        var sb = _text.Clear();
        sb.Append("AD INSPECTOR (F9)\n");
        if (m == null) sb.Append("no ad manager\n");
        else
        {
            // The default of -1 makes a consent value that was never stored distinguishable from a
            // stored 0.
            sb.Append("consent ").Append(AdsManager.ConsentKey).Append(" = ").Append(Runtime.Prefs.GetInt(AdsManager.ConsentKey, -1))
              .Append(" · test mode ").Append(OnOff(m.TestAdsEnable)).Append(" · debug log ").Append(OnOff(m.debugLogEnable))
              .Append(" · banners FB/AdMob/Unity ").Append(OnOff(m.EnableFaceBook_Banner)).Append('/').Append(OnOff(m.EnableAdmob_Banner))
              .Append('/').Append(OnOff(m.EnableUnity_Banner)).Append('\n');
        }
        sb.Append('\n');

        // Without a manager the enabled argument becomes null, and the network's line is still
        // written, just without the "[off]" mark.
        Line(sb, "AdMob", m?.Enable_AdmobAdNetwork, n.Admob.Journal.Initialised);
        sb.Append(" · interstitial ").Append(State(n.Admob.LatestInterstitial?.State))
          .Append(" · banner ").Append(State(n.Admob.LatestBanner?.State)).Append(n.Admob.LatestBanner?.OnScreen == true ? " (on screen)" : "")
          .Append(" · rewarded ").Append(State(n.Admob.LatestRewarded?.State)).Append('\n');

        Line(sb, "Audience Network", m?.Enable_FaceBookAdNetwork, n.AudienceNetwork.Journal.Initialised);
        sb.Append(" · interstitial ").Append(State(n.AudienceNetwork.LatestInterstitial?.State))
          .Append(" · banner ").Append(State(n.AudienceNetwork.LatestBanner?.State)).Append(n.AudienceNetwork.LatestBanner?.OnScreen == true ? " (on screen)" : "")
          .Append(" · rewarded ").Append(State(n.AudienceNetwork.LatestRewarded?.State));
        if (m != null)
            sb.Append("\n    isLoaded_Interstitial_FB ").Append(OnOff(m.isLoaded_Interstitial_FB)).Append(" · didClose ").Append(OnOff(m.didClose))
              .Append(" · isLoaded_RewardAd_FB ").Append(OnOff(m.isLoaded_RewardAd_FB)).Append(" · didClose_Reward ").Append(OnOff(m.didClose_Reward));
        sb.Append('\n');

        Line(sb, "Unity Ads", m?.Enable_UnityAdNetwork, n.UnityAds.Initialised);
        // Ready is tested first, so a placement that is both ready and loading is listed as ready.
        foreach (var (id, ready, loading) in n.UnityAds.Placements())
            sb.Append(" · ").Append(id).Append(ready ? " ready" : loading ? " loading" : " not ready");
        sb.Append(" · banner ").Append(n.UnityAds.BannerLoaded ? "loaded" : "none").Append(n.UnityAds.BannerVisible ? " (on screen)" : "").Append('\n');

        Line(sb, "AppLovin", m?.Enable_ApplovinAdNetwork, n.AppLovin.Initialised);
        sb.Append(" · interstitial ").Append(State(n.AppLovin.Interstitial)).Append(" · rewarded ").Append(State(n.AppLovin.Rewarded))
          .Append(" · SDK key ").Append(n.AppLovin.KeyConfigured ? "set" : "not set").Append('\n');

        Line(sb, "Chartboost", m?.Enable_ChartboostAdNetwork, n.Chartboost.Journal.Initialised);
        sb.Append(" · Default ").Append(State(n.Chartboost.StateOf(ChartboostLocation.Default))).Append(" · auto-cache ").Append(OnOff(n.Chartboost.AutoCache)).Append('\n');

        var current = n.Screen.Current;
        sb.Append("\nfull-screen: ");
        if (current == null) sb.Append("none");
        else sb.Append(current.Network).Append(' ').Append(current.Format).Append(' ').Append(n.Screen.Elapsed.ToString("0.0")).Append(" s of ").Append(current.Seconds.ToString("0.0"));
        sb.Append(" · banners on screen ").Append(n.Screen.BannerCount).Append("\n\nlast ").Append(AdActivityLog.RecentCount).Append(" calls and events:\n");
        foreach (var a in n.Activity.Recent()) sb.Append(a.Kind == ActivityKind.Call ? "  call   " : "  event  ").Append(a.ToString()).Append('\n');
        _label.Text = sb.ToString();
    }

    /// <summary>
    /// Only an explicit false prints "[off]"; true and unknown (null) look the same.
    /// </summary>
    private static void Line(StringBuilder sb, string name, bool? enabled, bool initialised) =>
        sb.Append(name).Append(enabled == false ? " [off]" : "").Append(initialised ? " · started" : " · not started");

    private static string OnOff(bool on) => on ? "on" : "off";

    /// <summary>
    /// Null stands for no such ad object yet and prints "none", which lets callers pass the result
    /// of a ?. chain directly.
    /// </summary>
    private static string State(AdState? state) => state?.ToString() ?? "none";
}
