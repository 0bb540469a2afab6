using Keel.UI;

namespace DockyardHaul.Ads.Display;

/// <summary>
/// What the network stand-ins draw: banner strips at their positions and one full-screen ad at a time with a close
/// button, on a canvas above every game canvas that is kept across scene loads. While a full-screen ad is up the game
/// is suspended; the ad times itself in real seconds because game time stands still. Headless runs have no player to
/// press the button, so the ad closes itself after its time.
/// </summary>
public sealed class AdScreen : Behaviour
{
    public const int SortOrder = 1000;

    // Opaque: a full-screen ad covers the game completely, as the network's own ad screen does on a phone.
    private static readonly Rgba Backdrop = new(0.05f, 0.07f, 0.12f, 1f);
    private static readonly Rgba BannerColor = new(0.96f, 0.95f, 0.88f);
    private static readonly Rgba BannerText = new(0.12f, 0.12f, 0.15f);
    private static readonly Rgba Accent = Rgba.Hex(0xF2A516);

    private readonly Dictionary<object, Banner> _banners = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> _countdownTexts = new();
    private SceneObject _bannerLayer = null!;
    private SceneObject _fullScreen = null!;
    private Label _title = null!;
    private Label _placement = null!;
    private Label _countdown = null!;
    private Label _testBadge = null!;
    private Button _close = null!;
    private int _shownCountdown = -1;

    public FullScreenAd? Current { get; private set; }
    public double Elapsed { get; private set; }
    public int BannerCount => _banners.Count;

    protected override void Awake()
    {
        Object.AddComponent<UiRect>().Stretch();
        // Banners live in a layer created before the full-screen root, so a full-screen ad always draws over them.
        _bannerLayer = new SceneObject(Runtime, "Banners", Transform);
        _bannerLayer.AddComponent<UiRect>().Stretch();
        _fullScreen = BuildFullScreen();
        _fullScreen.SetActive(false);
    }

    /// <summary>The stand-in banner's creative: a test label, the network and the format, no unit id.</summary>
    public static string BannerCreative(string network) => "Test ad · " + network + " · banner";

    /// <summary>Shows (or updates) the banner strip of <paramref name="owner"/>; a press on it calls <paramref name="clicked"/>.</summary>
    public void ShowBanner(object owner, string text, BannerSlot slot, bool fullWidth, Action? clicked = null)
    {
        if (!_banners.TryGetValue(owner, out var banner))
        {
            var obj = new SceneObject(Runtime, "Banner", _bannerLayer.Transform);
            var rect = obj.AddComponent<UiRect>();
            var button = obj.AddComponent<Button>();
            button.Color = BannerColor;
            var labelObj = new SceneObject(Runtime, "Text", obj.Transform);
            labelObj.AddComponent<UiRect>().Stretch();
            var label = labelObj.AddComponent<Label>();
            label.FontSize = 18;
            label.Color = BannerText;
            banner = new Banner(obj, rect, button, label);
            _banners[owner] = banner;
        }
        banner.Label.Text = text;
        banner.Button.RemoveAllClicks();
        if (clicked != null) banner.Button.AddClick(clicked);
        Place(banner.Rect, slot, fullWidth);
    }

    public void RemoveBanner(object owner)
    {
        if (!_banners.Remove(owner, out var banner)) return;
        Runtime.Destroy(banner.Object);
    }

    public bool IsBannerShown(object owner) => _banners.ContainsKey(owner);

    /// <summary>Presents a full-screen ad; false (and nothing shown) while another one is up.</summary>
    public bool ShowFullScreen(FullScreenAd ad)
    {
        if (Current != null) return false;
        Current = ad;
        Elapsed = 0;
        _shownCountdown = -1;
        // Drawn like the networks' own test creatives: the network and the format, never the unit or placement id.
        _title.Text = ad.Network + " · " + (ad.Format.Length > 0 ? char.ToUpperInvariant(ad.Format[0]) + ad.Format[1..] : "");
        _placement.Text = "Nice job! This is a test " + ad.Format + ".";
        _testBadge.Object.SetActive(true);
        _close.Object.SetActive(!ad.Rewarded);
        _countdown.Object.SetActive(ad.Rewarded);
        _fullScreen.SetActive(true);
        Runtime.Suspended = true;
        return true;
    }

    /// <summary>The close button; also what a headless run does when the ad's time is up.</summary>
    public void CloseFullScreen()
    {
        var ad = Current;
        if (ad == null) return;
        Current = null;
        _fullScreen.SetActive(false);
        Runtime.Suspended = false;
        ad.Closed?.Invoke(Elapsed >= ad.Seconds);
    }

    public void ClickFullScreen() => Current?.Clicked?.Invoke();

    protected override void Update()
    {
        var ad = Current;
        if (ad == null) return;
        // The ad owns the back key: it closes the ad once the close button is there, else does nothing, and in
        // either case never reaches the screen underneath.
        if (DockyardHaul.Game.BackKey.Pressed(Runtime))
        {
            DockyardHaul.Game.BackKey.Swallow(Runtime);
            if (_close.Object.ActiveSelf)
            {
                CloseFullScreen();
                return;
            }
        }
        Elapsed += Runtime.Time.RealDeltaTime;
        bool timeUp = Elapsed >= ad.Seconds;
        if (ad.Rewarded)
        {
            if (timeUp && !_close.Object.ActiveSelf)
            {
                _countdown.Object.SetActive(false);
                _close.Object.SetActive(true);
            }
            else if (!timeUp)
            {
                int left = (int)Math.Ceiling(ad.Seconds - Elapsed);
                if (left != _shownCountdown)
                {
                    _shownCountdown = left;
                    _countdown.Text = CountdownText(left);
                }
            }
        }
        if (timeUp && Runtime.Headless) CloseFullScreen();
    }

    protected override void OnDestroy()
    {
        if (Current != null) Runtime.Suspended = false;
        Current = null;
    }

    private string CountdownText(int seconds)
    {
        if (seconds > 600) return "Reward in " + seconds + " s";
        while (_countdownTexts.Count <= seconds) _countdownTexts.Add("Reward in " + _countdownTexts.Count + " s");
        return _countdownTexts[seconds];
    }

    private SceneObject BuildFullScreen()
    {
        var root = new SceneObject(Runtime, "FullScreenAd", Transform);
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent<Panel>().Color = Backdrop;

        _title = AddLabel(root, "Title", new Vector2(0, 130), new Vector2(1100, 70), 48, Rgba.White);
        _placement = AddLabel(root, "Placement", new Vector2(0, 60), new Vector2(1100, 40), 24, new Rgba(0.75f, 0.8f, 0.9f));
        _testBadge = AddLabel(root, "TestAd", new Vector2(0, 190), new Vector2(300, 36), 22, Accent);
        _testBadge.Text = "Test ad";

        var learn = AddButton(root, "LearnMore", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(280, 70), "Learn more");
        learn.AddClick(ClickFullScreen);

        // The back key closes it too, so the button says so.
        _close = AddButton(root, "Close", new Vector2(1, 1), new Vector2(-24, -24), new Vector2(230, 56), "Close (" + DockyardHaul.Game.BackKey.Name + ")");
        _close.AddClick(CloseFullScreen);

        _countdown = AddLabel(root, "Countdown", new Vector2(-24, -24), new Vector2(320, 56), 26, Accent);
        var cr = _countdown.Rect;
        cr.AnchorMin = cr.AnchorMax = cr.Pivot = new Vector2(1, 1);
        _countdown.Align = TextAlign.Right;
        return root;
    }

    private Label AddLabel(SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize, Rgba color)
    {
        var obj = new SceneObject(Runtime, name, parent.Transform);
        obj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), position, size);
        var label = obj.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }

    private Button AddButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption)
    {
        var obj = new SceneObject(Runtime, name, parent.Transform);
        obj.AddComponent<UiRect>().Place(anchor, position, size);
        var button = obj.AddComponent<Button>();
        button.Caption = caption;
        button.Color = Accent;
        return button;
    }

    private static void Place(UiRect rect, BannerSlot slot, bool fullWidth)
    {
        var anchor = slot switch
        {
            BannerSlot.Top => new Vector2(0.5f, 1),
            BannerSlot.Bottom => new Vector2(0.5f, 0),
            BannerSlot.TopLeft => new Vector2(0, 1),
            BannerSlot.TopRight => new Vector2(1, 1),
            BannerSlot.BottomLeft => new Vector2(0, 0),
            BannerSlot.BottomRight => new Vector2(1, 0),
            _ => new Vector2(0.5f, 0.5f),
        };
        rect.Place(anchor, Vector2.Zero, new Vector2(320, 50));
        if (fullWidth && slot is BannerSlot.Top or BannerSlot.Bottom)
        {
            // A full-width strip: spread across the screen, 50 reference pixels high.
            rect.AnchorMin = new Vector2(0, anchor.Y);
            rect.AnchorMax = new Vector2(1, anchor.Y);
            rect.Size = new Vector2(0, 50);
        }
    }

    private sealed record Banner(SceneObject Object, UiRect Rect, Button Button, Label Label);
}
