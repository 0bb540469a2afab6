using DockyardHaul.Game;
using Keel.Input;
using Keel.UI;

namespace DockyardHaul.Frontend;

/// <summary>
/// The settings screen, opened from the main menu or the pause menu: pages of rows the mouse clicks and the arrows
/// (or d-pad) walk, Enter (or the south button) presses, Escape (or start / east) closes. Left and right change the
/// value of a value row and move between the cells of the others. A binding cell waits for the next key (or pad
/// input) and binds it; Escape there is refused with a note, Backspace clears the slot. Every change is applied at
/// once and saved with the progress; while the screen is open the driving actions read as let go.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    /// <summary>One row: its cells (mouse targets that the ring walks), and for a value row the step its arrows take.</summary>
    public sealed class Row
    {
        public Button[] Cells = [];
        public Action<int>? Adjust;
        public Func<bool>? Shown;

        /// <summary>For a row of choices (the tabs, the control layers): the cell of the current choice, where the ring sits.</summary>
        public Func<int>? Selected;

        public bool IsShown => Shown?.Invoke() ?? true;
    }

    public sealed class Page
    {
        public SceneObject? Root;
        public List<Row> Rows = new();
    }

    public readonly List<Page> Pages = new();
    public Button[] Tabs = [];
    public Label? Note;

    /// <summary>Rewrites every caption from the settings and bindings (set by the screen's builder).</summary>
    public Action? Refresh;

    private int _page, _row, _col;
    private long _openedFrame = -1;
    private bool _suspending;

    private bool _capturing, _capturePad, _armed;
    private GameAction _captureAction;
    private int _captureSlot;
    private Button? _captureCell;

    public int PageIndex => _page;
    public bool IsCapturing => _capturing;

    public static bool IsOpen(Runtime runtime) => runtime.Services.Get<OpenScreen>() is { Menu: { } m } && m.IsAlive() && m.Object.ActiveInHierarchy;

    private sealed class OpenScreen
    {
        public SettingsMenu? Menu;
    }

    public void Open() => Open(0);

    public void Open(int page)
    {
        Object.SetActive(true);
        _openedFrame = Runtime.Time.FrameCount;
        Runtime.Services.GetOrCreate(static () => new OpenScreen()).Menu = this;
        SetNote("");
        ShowPage(page);
    }

    /// <summary>Saves and closes; the screen beneath gets the keys back.</summary>
    public void Close()
    {
        if (_capturing) EndCapture();
        GameSettings.Of(Runtime).Save();
        Object.SetActive(false);
    }

    protected override void OnEnable()
    {
        PlayerControls.Of(Runtime).Map.Suspend();
        _suspending = true;
    }

    protected override void OnDisable()
    {
        if (_suspending) PlayerControls.Of(Runtime).Map.Resume();
        _suspending = false;
        _capturing = false;
    }

    public void ShowPage(int index)
    {
        if (Pages.Count == 0) return;
        _page = ((index % Pages.Count) + Pages.Count) % Pages.Count;
        for (int i = 0; i < Pages.Count; i++) Pages[i].Root?.SetActive(i == _page);
        for (int i = 0; i < Tabs.Length; i++) Tabs[i].Color = i == _page ? Content.Ui.Theme.Action : Content.Ui.Theme.PanelDark;
        _row = 0;
        SetNote("");
        Refresh?.Invoke();
        ShowFocus();
    }

    public void SetNote(string text)
    {
        if (Note != null) Note.Text = text;
    }

    /// <summary>Saves every setting now (one transaction with the progress) and refreshes the captions.</summary>
    public void Changed()
    {
        GameSettings.Of(Runtime).Save();
        Refresh?.Invoke();
    }

    /// <summary>A binding cell was chosen: the next key (or pad input) goes to slot <paramref name="slot"/> of <paramref name="action"/>.</summary>
    public void StartCapture(GameAction action, bool pad, int slot, Button cell)
    {
        _capturing = true;
        _capturePad = pad;
        _captureAction = action;
        _captureSlot = slot;
        _captureCell = cell;
        _armed = false;
        cell.Caption = "press…";
        cell.Color = Content.Ui.Theme.Action;
        string label = ControlTable.Of(action).Label;
        SetNote(pad
            ? $"Press a gamepad button or push a stick for {label}. Escape or start cancels, Backspace clears."
            : $"Press a key for {label}. Escape or start cancels, Backspace clears.");
    }

    protected override void Update()
    {
        if (Runtime.Time.FrameCount == _openedFrame) return; // the press that opened the screen
        if (_capturing)
        {
            Capture();
            return;
        }
        var step = MenuInput.Read(Runtime);
        if (step == MenuStep.None || !MenuInput.Take(Runtime)) return;
        var rows = Pages[_page].Rows;
        switch (step)
        {
            case MenuStep.Back:
                BackKey.Swallow(Runtime);
                Close();
                return;
            case MenuStep.Up:
            case MenuStep.Down:
                MoveRow(step == MenuStep.Up ? -1 : 1);
                break;
            case MenuStep.Left:
            case MenuStep.Right:
            {
                int dir = step == MenuStep.Left ? -1 : 1;
                var row = rows[_row];
                if (row.Adjust != null) row.Adjust(dir);
                else if (row.Cells.Length > 0) _col = Math.Clamp(_col + dir, 0, row.Cells.Length - 1);
                break;
            }
            case MenuStep.Confirm:
            {
                var row = rows[_row];
                if (row.Cells.Length == 0) row.Adjust?.Invoke(1);
                else if (row.Selected != null) MoveRow(1); // on a row of choices, confirm goes on into the page
                else row.Cells[Math.Clamp(_col, 0, row.Cells.Length - 1)].Click();
                break;
            }
        }
        if (Object.ActiveSelf) ShowFocus();
    }

    private void MoveRow(int dir)
    {
        var rows = Pages[_page].Rows;
        // The ring on a row of choices sits on the choice; the row below starts at its first cell.
        if (rows[_row].Selected != null) _col = 0;
        for (int i = 1; i <= rows.Count; i++)
        {
            int next = ((_row + dir * i) % rows.Count + rows.Count) % rows.Count;
            if (!rows[next].IsShown) continue;
            _row = next;
            _col = Math.Clamp(_col, 0, Math.Max(0, rows[next].Cells.Length - 1));
            return;
        }
    }

    private void ShowFocus()
    {
        foreach (var page in Pages)
        foreach (var row in page.Rows)
        foreach (var cell in row.Cells)
            cell.Focused = false;
        if (Pages.Count == 0) return;
        var rows = Pages[_page].Rows;
        if (_row >= rows.Count || !rows[_row].IsShown) _row = 0;
        var r = rows[_row];
        if (r.Selected != null) _col = r.Selected();
        if (r.Cells.Length > 0) r.Cells[Math.Clamp(_col, 0, r.Cells.Length - 1)].Focused = true;
    }

    private void Capture()
    {
        var input = Runtime.Input;
        if (!_armed)
        {
            // Waits until the key or button that chose the cell is let go, so it is not bound itself.
            for (int k = 1; k < (int)Key.Count; k++) if (input.GetKey((Key)k)) return;
            for (int b = 0; b < (int)PadButton.Count; b++) if (input.GetPadButton((PadButton)b)) return;
            _armed = true;
            return;
        }
        var controls = PlayerControls.Of(Runtime);
        if (input.GetKeyDown(Key.Escape) || (input.GamepadConnected && input.GetPadButtonDown(PadButton.Start)))
        {
            string reason = input.GetKeyDown(Key.Escape) ? ControlTable.Reserved(Key.Escape)! : ControlTable.Reserved(PadInput.Start)!;
            EndCapture();
            BackKey.Swallow(Runtime);
            SetNote(reason + "; nothing changed.");
            return;
        }
        RebindResult? result = null;
        if (input.GetKeyDown(Key.Backspace))
            result = _capturePad ? controls.BindPad(_captureAction, _captureSlot, PadInput.None) : controls.BindKey(_captureAction, _captureSlot, Key.None);
        else if (!_capturePad)
        {
            for (int k = 1; k < (int)Key.Count && result == null; k++)
                if (input.GetKeyDown((Key)k)) result = controls.BindKey(_captureAction, _captureSlot, (Key)k);
        }
        else if (input.GamepadConnected)
        {
            for (int p = 1; p < (int)PadInput.Count && result == null; p++)
                if (input.PadPressed((PadInput)p)) result = controls.BindPad(_captureAction, _captureSlot, (PadInput)p);
        }
        if (result is not { } r) return;
        MenuInput.Take(Runtime);
        EndCapture();
        if (r.Bound) Changed();
        var info = ControlTable.Of(_captureAction);
        SetNote(r.Note ?? $"{info.Label}: {Describe(controls[_captureAction])}.");
    }

    private void EndCapture()
    {
        _capturing = false;
        _captureCell = null;
        Refresh?.Invoke();
        ShowFocus();
    }

    private static string Describe(Binding b)
    {
        var parts = new List<string>();
        foreach (var k in new[] { b.Key, b.AltKey }) if (k != Key.None) parts.Add(ControlTable.KeyName(k));
        foreach (var p in new[] { b.Pad, b.AltPad }) if (p != PadInput.None) parts.Add(ControlTable.PadName(p));
        return string.Join(", ", parts);
    }
}
