using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Camera;

/// <summary>
/// The names on the street signs at the junctions, written on the screen over the signs the driving camera sees
/// ahead within reading distance (the scene draws the posts and boards; names are screen text). Runs after the
/// per-frame updates, from the camera's pose of this frame.
/// </summary>
public sealed class StreetSigns : Behaviour
{
    public const float ReadingDistance = 70f;

    /// <summary>Closer than this the sign has passed out of the view's middle; its name is left off.</summary>
    public const float NearDistance = 4f;

    public readonly List<(Vector3 At, string Name)> Signs = new();
    public SceneCamera? View;

    /// <summary>Name plates to move over the signs (as many as can show at once); each has a label child.</summary>
    public UiRect[] Plates = [];
    public Label[] Names = [];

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
                Plates[used].Position = new Vector2(x, y) / scale;
                Names[used].Text = Signs[i].Name;
                Plates[used].Object.SetActive(true);
                used++;
            }
        }
        for (int i = used; i < Plates.Length; i++) Plates[i].Object.SetActive(false);
        Shown = used;
    }
}
