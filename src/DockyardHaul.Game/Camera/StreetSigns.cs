using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Camera;

/// <summary>
/// The names on the street signs at the junctions, written on the screen over the signs the driving camera sees
/// ahead within reading distance (the scene draws the posts and boards; names are screen text). A name that would
/// lie under one of the HUD's bars (<see cref="KeepClear"/>) is written just below them instead, so that neither
/// text shows through the other. Runs after the per-frame updates, from the camera's pose of this frame.
/// </summary>
public sealed class StreetSigns : Behaviour
{
    public const float ReadingDistance = 70f;

    /// <summary>
    /// Closer than this the sign is beside the truck, low at the screen's edge among the controls; its name is left off.
    /// </summary>
    public const float NearDistance = 16f;

    public readonly List<(Vector3 At, string Name)> Signs = new();
    public SceneCamera? View;

    /// <summary>Name plates to move over the signs (as many as can show at once); each has a label child.</summary>
    public UiRect[] Plates = [];
    public Label[] Names = [];

    /// <summary>The HUD's bars that name plates keep out from under while the bars show.</summary>
    public UiRect[] KeepClear = [];

    /// <summary>Room left between a bar and a plate moved below it, in interface units.</summary>
    public const float Gap = 6f;

    /// <summary>How many names show this frame.</summary>
    public int Shown { get; private set; }

    protected override void LateUpdate()
    {
        int used = 0;
        var view = View;
        if (view.IsAlive() && view.Object.ActiveInHierarchy)
        {
            var screen = Runtime.Input.ScreenSize;
            float scale = UiScale.For(screen);
            for (int i = 0; i < Signs.Count && used < Plates.Length; i++)
            {
                var at = view.WorldToScreenPoint(Signs[i].At, screen);
                if (at.Z < NearDistance || at.Z > ReadingDistance) continue;
                float x = at.X, y = at.Y;
                if (x < 0f || x > screen.X || y < 0f || y > screen.Y) continue;
                y = BelowBars(x, y, Plates[used].Size * scale, screen, scale);
                if (y < 0f) continue;
                Plates[used].Position = new Vector2(x, y) / scale;
                Names[used].Text = Signs[i].Name;
                Plates[used].Object.SetActive(true);
                used++;
            }
        }
        for (int i = used; i < Plates.Length; i++) Plates[i].Object.SetActive(false);
        Shown = used;
    }

    /// <summary>
    /// The height (pixels, up from the screen's bottom) of the lower edge of a plate of <paramref name="size"/>
    /// centred on <paramref name="x"/> that starts at <paramref name="y"/>, moved down until it lies under no showing
    /// bar. Each move goes lower, so a few passes settle a stack of bars.
    /// </summary>
    private float BelowBars(float x, float y, Vector2 size, Vector2 screen, float scale)
    {
        float half = size.X / 2f;
        for (int pass = 0; pass <= KeepClear.Length; pass++)
        {
            bool moved = false;
            foreach (var bar in KeepClear)
            {
                if (!bar.Object.ActiveInHierarchy) continue;
                var r = bar.Resolve(screen);
                if (x + half <= r.X || x - half >= r.XMax || y + size.Y <= r.Y || y >= r.YMax) continue;
                y = r.Y - size.Y - Gap * scale;
                moved = true;
            }
            if (!moved) break;
        }
        return y;
    }
}
