/*
 * Builds the cameras, boxes, canvases and widgets that window tests put in a scene. Each helper
 * creates a SceneObject in the given runtime, adds one main component and returns that component,
 * so a test can go on adjusting it. Widget takes its runtime from the parent, so a canvas must
 * exist first.
 */
using Keel.Rendering;
using Keel.Scenes;
using Keel.UI;

namespace Keel.Desktop.Tests.Window;

/// <summary>Small scene builders for the window tests.</summary>
internal static class Build
{
    public static SceneCamera Camera(Runtime rt, Vector3 position, Vector3 lookAt, float depth = 0f)
    {
        var obj = new SceneObject(rt, "Camera");
        obj.Transform.Position = position;
        // The position is set first because the direction to the target depends on it.
        obj.Transform.LookAt(lookAt);
        var cam = obj.AddComponent<SceneCamera>();
        cam.Depth = depth;
        cam.Background = Rgba.Black;
        return cam;
    }

    public static MeshRenderer Box(Runtime rt, Vector3 position, Vector3 size, Rgba color, bool unlit = false)
    {
        var obj = new SceneObject(rt, "Box");
        obj.Transform.Position = position;
        // The mesh is a unit box, so the scale is the box's size.
        obj.Transform.LocalScale = size;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Meshes.UnitBox;
        r.Color = color;
        r.Unlit = unlit;
        return r;
    }

    public static Canvas Canvas(Runtime rt) => new SceneObject(rt, "Canvas").AddComponent<Canvas>();

    /// <summary>A widget of <paramref name="size"/> reference pixels centred at <paramref name="center"/> (reference pixels from bottom-left).</summary>
    public static T Widget<T>(Transform parent, Vector2 center, Vector2 size, string name = "Widget") where T : UiElement, new()
    {
        var obj = new SceneObject(parent.Object.Runtime, name, parent);
        // Anchoring at zero measures from the parent's bottom-left corner, and the middle pivot
        // makes the given point the widget's centre.
        obj.AddComponent<UiRect>().Place(Vector2.Zero, center, size).Pivot = new Vector2(0.5f, 0.5f);
        return obj.AddComponent<T>();
    }
}
