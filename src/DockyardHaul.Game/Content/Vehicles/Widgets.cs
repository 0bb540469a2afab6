using Keel.UI;

namespace DockyardHaul.Content.Vehicles;

/// <summary>Small helpers that build the driving widgets: one object per widget, placed in reference pixels.</summary>
internal static class Widgets
{
    /// <summary>Space kept between a caption and its widget's edges, in reference pixels.</summary>
    public static readonly Vector2 CaptionInset = new(14f, 6f);

    public static SceneObject Node(Runtime runtime, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(runtime, name, parent);
        obj.AddComponent<UiRect>().Place(anchor, position, size);
        return obj;
    }

    public static Image Image(Runtime runtime, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Rgba colour, string? sprite = null)
    {
        var image = Node(runtime, name, parent, anchor, position, size).AddComponent<Image>();
        image.Color = colour;
        image.Sprite = sprite;
        return image;
    }

    public static Label Label(Runtime runtime, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string text, float fontSize, Rgba colour)
    {
        var label = Node(runtime, name, parent, anchor, position, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = colour;
        return label;
    }

    /// <summary>A caption centred over its parent widget, kept a little inside its edges (a long caption is drawn smaller).</summary>
    public static Label Caption(Runtime runtime, Transform parent, string text, float fontSize)
    {
        var obj = new SceneObject(runtime, "Text", parent);
        obj.AddComponent<UiRect>().Stretch().Size = new Vector2(-2f * CaptionInset.X, -2f * CaptionInset.Y);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = Rgba.White;
        return label;
    }

    /// <summary>A control that acts while held: pointer down presses, pointer up (or the control hiding) releases.</summary>
    public static Image HoldControl(Runtime runtime, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Rgba colour, string sprite, string caption, Action<bool> held)
    {
        var image = Image(runtime, name, parent, anchor, position, size, colour, sprite);
        var events = image.Object.AddComponent<PointerEvents>();
        events.Down += _ => held(true);
        events.Up += _ => held(false);
        if (caption.Length > 0) Caption(runtime, image.Transform, caption, 18f);
        return image;
    }

    /// <summary>A button that acts once per click.</summary>
    public static Button Button(Runtime runtime, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string caption, Action onClick)
    {
        var obj = Node(runtime, name, parent, anchor, position, size);
        var button = obj.AddComponent<Button>();
        button.Color = new Rgba(0.1f, 0.12f, 0.15f, 0.7f);
        button.Caption = caption;
        button.AddClick(onClick);
        return button;
    }
}
