using DockyardHaul.Ads;
using Keel.UI;

namespace DockyardHaul.Content.Ads;

/// <summary>The opening scene's canvas: the splash picture and, over it, the consent dialog (hidden until the manager asks).</summary>
public static class OpeningScreen
{
    public const int SortOrder = 10;

    private static readonly Rgba Harbour = Rgba.Hex(0x0E2A47);
    private static readonly Rgba Dusk = Rgba.Hex(0x1D4E7A);
    private static readonly Rgba Cargo = Rgba.Hex(0xF2A516);
    private static readonly Rgba Sheet = Rgba.Hex(0xF4F1E8);
    private static readonly Rgba Ink = Rgba.Hex(0x1B1F24);
    private static readonly Vector2 Top = new(0.5f, 1);

    public static (SceneObject Splash, SceneObject ConsentDialog) Build(Runtime runtime)
    {
        var canvas = new SceneObject(runtime, "OpeningCanvas");
        canvas.AddComponent<Canvas>().SortOrder = SortOrder;
        canvas.AddComponent<UiRect>().Stretch();
        return (BuildSplash(runtime, canvas), BuildConsentDialog(runtime, canvas));
    }

    private static SceneObject BuildSplash(Runtime runtime, SceneObject canvas)
    {
        var splash = new SceneObject(runtime, "Splash", canvas.Transform);
        splash.AddComponent<UiRect>().Stretch();
        var picture = splash.AddComponent<Image>();
        picture.Color = Harbour;

        // A dock at dusk: the sky band holds the title and tagline; the crane stands at the right, its jib above the
        // title's line and its load hanging right of the text, so nothing crosses the words. The top 50 reference
        // pixels stay plain because the banner strip appears there once consent is known.
        Band(runtime, splash, "Sky", top: true, height: 400, Dusk);
        Band(runtime, splash, "Quay", top: false, height: 140, Rgba.Hex(0x3B3F45));
        Box(runtime, splash, "Crane", new Vector2(0.5f, 0), new Vector2(540, 140), new Vector2(24, 470), Cargo);
        Box(runtime, splash, "Jib", new Vector2(0.5f, 0), new Vector2(485, 590), new Vector2(250, 20), Cargo);
        Box(runtime, splash, "Cable", new Vector2(0.5f, 0), new Vector2(410, 390), new Vector2(4, 200), Rgba.Hex(0x20252B));
        Box(runtime, splash, "Container", new Vector2(0.5f, 0), new Vector2(410, 326), new Vector2(140, 64), Rgba.Hex(0xB8322A));
        Box(runtime, splash, "StackBlue", new Vector2(0.5f, 0), new Vector2(-470, 140), new Vector2(150, 64), Rgba.Hex(0x2E6DA4));
        Box(runtime, splash, "StackGreen", new Vector2(0.5f, 0), new Vector2(-470, 204), new Vector2(150, 64), Rgba.Hex(0x3C8D5A));
        Box(runtime, splash, "StackRed", new Vector2(0.5f, 0), new Vector2(-310, 140), new Vector2(150, 64), Rgba.Hex(0xB8322A));

        // Measured from the top edge like the sky band, so the words stay inside it whatever the window's shape.
        var title = Text(runtime, splash, "Title", new Vector2(0, -175), new Vector2(760, 110), 84, Rgba.White, Top);
        title.Text = "DOCKYARD HAUL";
        var tagline = Text(runtime, splash, "Tagline", new Vector2(0, -290), new Vector2(520, 50), 28, Cargo, Top);
        tagline.Text = "Couple. Load. Deliver.";
        return splash;
    }

    private static SceneObject BuildConsentDialog(Runtime runtime, SceneObject canvas)
    {
        var dialog = new SceneObject(runtime, "GDPRDialog", canvas.Transform);
        dialog.AddComponent<UiRect>().Stretch();
        // Blocks the splash behind it: only the dialog's own controls take the pointer.
        dialog.AddComponent<Panel>().Color = new Rgba(0, 0, 0, 0.6f);

        var sheet = new SceneObject(runtime, "Sheet", dialog.Transform);
        sheet.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(780, 440));
        var panel = sheet.AddComponent<Panel>();
        panel.Color = Sheet;
        panel.CornerRadius = 14;

        var heading = Text(runtime, sheet, "Heading", new Vector2(0, 160), new Vector2(700, 50), 34, Ink);
        heading.Text = "Your privacy";
        var body = Text(runtime, sheet, "Body", new Vector2(0, 45), new Vector2(700, 160), 21, Ink);
        body.Wrap = true;
        body.Text = "Dockyard Haul is free because it shows ads. With your agreement our ad partners may use data from "
            + "this device to show ads that suit you; if you refuse, you still see ads, but not personalised ones. "
            + "You can read how data is used in our privacy policy.";

        var agree = DialogButton(runtime, sheet, "Agree", new Vector2(-150, -110), Cargo, () => AdsManager.instance?.SetGDPRActivation(true));
        var refuse = DialogButton(runtime, sheet, "Refuse", new Vector2(150, -110), Rgba.Hex(0xB9BDC4), () => AdsManager.instance?.SetGDPRActivation(false));

        var link = new SceneObject(runtime, "PrivacyPolicy", sheet.Transform);
        link.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -180), new Vector2(260, 40));
        var linkButton = link.AddComponent<Button>();
        linkButton.Caption = "Privacy policy";
        linkButton.Color = Sheet;
        linkButton.AddClick(() => AdsManager.instance?.PrivacyPolicy());

        // The first question a player meets must answer to the keyboard and the gamepad as well as the mouse.
        dialog.AddComponent<Frontend.MenuKeys>().Buttons = [agree, refuse, linkButton];

        dialog.SetActive(false);
        return dialog;
    }

    private static Button DialogButton(Runtime runtime, SceneObject parent, string caption, Vector2 position, Rgba color, Action click)
    {
        var obj = new SceneObject(runtime, caption, parent.Transform);
        obj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), position, new Vector2(240, 64));
        var button = obj.AddComponent<Button>();
        button.Caption = caption;
        button.Color = color;
        button.AddClick(click);
        return button;
    }

    /// <summary>A strip across the whole width at the top or bottom edge, whatever the window's shape.</summary>
    private static void Band(Runtime runtime, SceneObject parent, string name, bool top, float height, Rgba color)
    {
        var obj = new SceneObject(runtime, name, parent.Transform);
        var rect = obj.AddComponent<UiRect>();
        float edge = top ? 1 : 0;
        rect.AnchorMin = new Vector2(0, edge);
        rect.AnchorMax = new Vector2(1, edge);
        rect.Pivot = new Vector2(0.5f, edge);
        rect.Size = new Vector2(0, height);
        var panel = obj.AddComponent<Panel>();
        panel.Color = color;
        panel.RaycastTarget = false;
    }

    private static void Box(Runtime runtime, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Rgba color)
    {
        var obj = new SceneObject(runtime, name, parent.Transform);
        obj.AddComponent<UiRect>().Place(anchor, position, size);
        var panel = obj.AddComponent<Panel>();
        panel.Color = color;
        panel.RaycastTarget = false;
    }

    private static Label Text(Runtime runtime, SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize, Rgba color,
        Vector2? anchor = null)
    {
        var obj = new SceneObject(runtime, name, parent.Transform);
        obj.AddComponent<UiRect>().Place(anchor ?? new Vector2(0.5f, 0.5f), position, size);
        var label = obj.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }
}
