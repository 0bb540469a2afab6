using Keel.Input;
using Keel.Scenes;

namespace Keel.UI;

/// <summary>
/// Keeps the canvases of a runtime, lists widgets in draw order (canvas sort order, then hierarchy order) and
/// turns mouse and touch input into presses, drags, releases and clicks on the topmost widget under the pointer.
/// Runs at the start of each frame, before the behaviours read their controls.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiElement> _drawList = new();
    private readonly List<UiElement> _scratch = new();
    private readonly Dictionary<int, Press> _presses = new();
    private readonly List<int> _ended = new();
    private long _drawListFrame = -1;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    public Vector2 Screen => _runtime.Input.ScreenSize;

    /// <summary>True when a pointer went down on a widget this frame (world input should ignore it).</summary>
    public bool PointerOverUi { get; private set; }

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _drawListFrame = -1;
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        _drawListFrame = -1;
    }

    /// <summary>
    /// A full-screen view's canvas (a photo view, a map): while it is active, canvases sorted below it neither draw
    /// nor take the pointer, so the game's interface under it is out of the way without being switched off.
    /// </summary>
    public Canvas? Cover { get; set; }

    /// <summary>Every visible widget, back to front. Rebuilt at most once per frame; do not keep the list.</summary>
    public List<UiElement> DrawList()
    {
        if (_drawListFrame == _runtime.Time.FrameCount) return _drawList;
        _drawListFrame = _runtime.Time.FrameCount;
        _drawList.Clear();
        // Insertion sort by sort order keeps creation order among equals and allocates nothing.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        int floor = Cover.IsAlive() && Cover.IsActiveAndEnabled ? Cover.SortOrder : int.MinValue;
        foreach (var canvas in _canvases)
            if (canvas.IsActiveAndEnabled && canvas.SortOrder >= floor) Collect(canvas.Transform);
        return _drawList;
    }

    /// <summary>Adds every widget of the runtime's canvases to <paramref name="into"/>, shown or hidden.</summary>
    public void AllWidgets(List<UiElement> into)
    {
        foreach (var canvas in _canvases) CollectAll(canvas.Transform, into);
    }

    private void CollectAll(Transform t, List<UiElement> into)
    {
        _scratch.Clear();
        t.Object.GetComponents(_scratch);
        into.AddRange(_scratch);
        for (int i = 0; i < t.ChildCount; i++) CollectAll(t.GetChild(i), into);
    }

    /// <summary>Forces the next <see cref="DrawList"/> to rebuild (after widgets were shown or hidden mid-frame).</summary>
    public void Invalidate() => _drawListFrame = -1;

    private void Collect(Transform t)
    {
        var obj = t.Object;
        if (!obj.ActiveInHierarchy) return;
        _scratch.Clear();
        obj.GetComponents(_scratch);
        foreach (var e in _scratch)
            if (e.IsActiveAndEnabled) _drawList.Add(e);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    /// <summary>The topmost widget that takes the pointer at <paramref name="point"/>, or null.</summary>
    public UiElement? HitTest(Vector2 point)
    {
        var list = DrawList();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (!e.RaycastTarget || !e.IsActiveAndEnabled || !e.GroupsBlockPointer()) continue;
            if (e.ScreenRect(Screen).Contains(point)) return e;
        }
        return null;
    }

    /// <summary>Turns this frame's pointer input into widget events.</summary>
    internal void Dispatch()
    {
        Invalidate();
        PointerOverUi = false;
        var input = _runtime.Input;
        // The mouse is pointer -1; touches keep their own ids.
        if (input.GetMouseButtonDown(MouseButton.Left)) Begin(-1, input.PointerPosition);
        else if (input.GetMouseButton(MouseButton.Left)) Move(-1, input.PointerPosition);
        else if (input.GetMouseButtonUp(MouseButton.Left)) End(-1, input.PointerPosition);

        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            switch (t.Phase)
            {
                case TouchPhase.Began: Begin(t.Id, t.Position); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Move(t.Id, t.Position); break;
                default: End(t.Id, t.Position); break;
            }
        }

        // A widget hidden while pressed lets go of its pointer.
        _ended.Clear();
        foreach (var (id, press) in _presses)
            if (!press.Target.IsActiveAndEnabled) _ended.Add(id);
        foreach (var id in _ended) Release(id, _presses[id].Last, allowClick: false);
    }

    private void Begin(int id, Vector2 p)
    {
        if (_presses.ContainsKey(id)) Release(id, p, allowClick: false);
        var hit = HitTest(p);
        if (hit == null) return;
        PointerOverUi = true;
        var press = new Press(hit, p) { Last = p };
        press.Events = FindUp<PointerEvents>(hit);
        press.Button = FindUp<Button>(hit);
        press.Slider = FindUp<Slider>(hit);
        _presses[id] = press;
        if (press.Button != null && press.Button.Interactable && press.Button.GroupsAllowInteraction()) press.Button.IsPressed = true;
        press.Events?.RaiseDown(new PointerData(id, p, Vector2.Zero, p));
        UpdateSlider(press, p);
    }

    private void Move(int id, Vector2 p)
    {
        if (!_presses.TryGetValue(id, out var press)) return;
        PointerOverUi = true;
        if (p != press.Last)
        {
            press.Events?.RaiseDrag(new PointerData(id, p, p - press.Last, press.Start));
            UpdateSlider(press, p);
        }
        press.Last = p;
    }

    private void End(int id, Vector2 p) => Release(id, p, allowClick: true);

    private void Release(int id, Vector2 p, bool allowClick)
    {
        if (!_presses.Remove(id, out var press)) return;
        press.Events?.RaiseUp(new PointerData(id, p, p - press.Last, press.Start));
        if (press.Button != null)
        {
            press.Button.IsPressed = false;
            if (allowClick && press.Button.IsActiveAndEnabled && press.Button.ScreenRect(Screen).Contains(p)) press.Button.Click();
        }
    }

    private void UpdateSlider(Press press, Vector2 p)
    {
        var s = press.Slider;
        if (s == null || !s.Interactable || !s.GroupsAllowInteraction()) return;
        var r = s.ScreenRect(Screen);
        if (r.Width <= 0) return;
        s.Value = s.Min + (s.Max - s.Min) * Math.Clamp((p.X - r.X) / r.Width, 0f, 1f);
    }

    private static T? FindUp<T>(UiElement from) where T : Behaviour
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null && c.IsActiveAndEnabled) return c;
            if (t.Object.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private sealed class Press(UiElement target, Vector2 start)
    {
        public UiElement Target { get; } = target;
        public Vector2 Start { get; } = start;
        public Vector2 Last;
        public PointerEvents? Events;
        public Button? Button;
        public Slider? Slider;
    }
}
