using Keel.Audio;
using Keel.UI;

namespace DockyardHaul.Content.Ui;

/// <summary>
/// Builds the widgets of the game's screens on a 1280×720 reference layout. Every widget is placed by an anchor
/// of its parent, so a screen keeps its corners and centre at other window sizes.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);

    /// <summary>A screen-space canvas; higher sort orders draw on top.</summary>
    public static SceneObject Canvas(Runtime runtime, string name, int sortOrder = 0)
    {
        var obj = new SceneObject(runtime, name);
        obj.AddComponent<UiRect>().Stretch();
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>An empty widget that groups others (its rectangle is the parent for their anchors).</summary>
    public static SceneObject Group(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(parent.Object.Runtime, name, parent);
        obj.AddComponent<UiRect>().Place(anchor, position, size);
        return obj;
    }

    /// <summary>A group that fills its parent.</summary>
    public static SceneObject Fill(Transform parent, string name)
    {
        var obj = new SceneObject(parent.Object.Runtime, name, parent);
        obj.AddComponent<UiRect>().Stretch();
        return obj;
    }

    public static Panel Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Rgba color, float radius = 12f)
    {
        var obj = Group(parent, name, anchor, position, size);
        var panel = obj.AddComponent<Panel>();
        panel.Color = color;
        panel.CornerRadius = radius;
        return panel;
    }

    /// <summary>A band across the full width at the top of the parent (title bars).</summary>
    public static Panel TopStrip(Transform parent, float height)
    {
        var obj = new SceneObject(parent.Object.Runtime, "TopBar", parent);
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.Size = new Vector2(0, height);
        var panel = obj.AddComponent<Panel>();
        panel.Color = Theme.PanelDark;
        return panel;
    }

    /// <summary>A full-screen tint that also catches the pointer, so nothing behind a dialog can be pressed.</summary>
    public static Panel Dimmer(Transform parent, string name, Rgba color)
    {
        var obj = Fill(parent, name);
        var panel = obj.AddComponent<Panel>();
        panel.Color = color;
        return panel;
    }

    public static Label Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, Rgba? color = null, TextAlign align = TextAlign.Center)
    {
        var obj = Group(parent, name, anchor, position, size);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Theme.Text;
        label.Align = align;
        return label;
    }

    public static Image Image(Transform parent, string name, string? sprite, Vector2 anchor, Vector2 position, Vector2 size, Rgba? color = null)
    {
        var obj = Group(parent, name, anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Rgba.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A captioned button; <paramref name="click"/> plays the scene's click sound before the action.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Rgba color, Action action, AudioSource? click = null)
    {
        var obj = Group(parent, name, anchor, position, size);
        var button = obj.AddComponent<Button>();
        button.Caption = caption;
        button.Color = color;
        if (click != null) button.AddClick(click.Play);
        button.AddClick(action);
        return button;
    }

    /// <summary>A horizontal bar: a dark track with a fill image whose fill amount shows the value. Returns the fill.</summary>
    public static Image Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Rgba fill, float value = 0f)
    {
        var track = Panel(parent, name, anchor, position, size, Theme.BarTrack, size.Y / 2f);
        var image = Image(track.Transform, name + "Fill", null, Left, Vector2.Zero, size);
        image.Rect.Stretch();
        image.Color = fill;
        image.Fill = FillMethod.Horizontal;
        image.FillAmount = value;
        return image;
    }

    /// <summary>A small coin sign and its balance label, anchored at <paramref name="anchor"/>.</summary>
    public static Label CoinCounter(Transform parent, Vector2 anchor, Vector2 position)
    {
        var box = Panel(parent, "CoinBox", anchor, position, new Vector2(190, 54), Theme.PanelDark, 27f);
        Image(box.Transform, "CoinIcon", Sprites.Coin, Left, new Vector2(10, 0), new Vector2(38, 38), Theme.Coin);
        return Label(box.Transform, "Coins", "0", Left, new Vector2(58, 0), new Vector2(120, 44), 28f, Theme.Text, TextAlign.Left);
    }
}

/// <summary>The colours of the game's screens: harbour navy and sea teal with signal orange for actions.</summary>
public static class Theme
{
    public static readonly Rgba Backdrop = Rgba.Hex(0x0E2233);
    public static readonly Rgba Panel = Rgba.Hex(0x17344D);
    public static readonly Rgba PanelDark = Rgba.Hex(0x0B1A28, 0.82f);
    public static readonly Rgba Dim = Rgba.Hex(0x000000, 0.6f);
    public static readonly Rgba Text = Rgba.Hex(0xF4F1EA);
    public static readonly Rgba TextSoft = Rgba.Hex(0xAFC3D2);
    public static readonly Rgba Action = Rgba.Hex(0xF29E4C);
    public static readonly Rgba Secondary = Rgba.Hex(0x1F7A8C);
    public static readonly Rgba Danger = Rgba.Hex(0xD64545);
    public static readonly Rgba Success = Rgba.Hex(0x3BA55C);
    public static readonly Rgba Coin = Rgba.Hex(0xFFD23C);
    public static readonly Rgba BarTrack = Rgba.Hex(0x07121C, 0.9f);
    public static readonly Rgba BarFill = Rgba.Hex(0x4FC3F7);
}
