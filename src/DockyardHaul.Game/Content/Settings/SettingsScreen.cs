/*
 * Builds the settings screen as one tree of widgets under a SettingsMenu and wires it to the
 * values it edits: GameSettings, PlayerControls and the control type kept with the player's
 * progress. Build makes the frame and the tabs, then calls one method per page, which fills a Page
 * with Rows holding the cells, the left and right step and the visibility. Captions are not set
 * while building: rows add closures to the Builder's Refreshers, and menu.Refresh runs them to
 * copy the current values in. The order of calls is part of the design, because page numbers and
 * row positions both come from how much has been added so far.
 */
using System.Globalization;
using DockyardHaul.Content.Ui;
using DockyardHaul.Frontend;
using DockyardHaul.Game;
using Keel.Audio;
using Keel.Input;
using Keel.UI;
using static DockyardHaul.Content.Ui.UiKit;

namespace DockyardHaul.Content.Settings;

/// <summary>
/// Builds the settings screen: tabs for controls, steering, sound, display and units over one panel, a note line
/// for what a change did, and on each page RESET TO DEFAULTS and BACK.
/// </summary>
public static class SettingsScreen
{
    /// <summary>
    /// Positions on the pages are fixed numbers that count on this size. The tightest is the tab
    /// strip, whose last tab ends at 330 + 4 * 164 + 156 = 1142 of the 1160 across.
    /// </summary>
    private static readonly Vector2 PanelSize = new(1160, 660);
    private const float RowStep = 70f;
    /// <summary>
    /// The table's widgets are built once and reused for every layer, so a layer can show at most
    /// this many controls. The last row starts at 152 + 10 * 35 = 502 down and ends at 534, above
    /// the footer buttons, which begin at 580.
    /// </summary>
    private const int TableRows = 11;

    /// <summary>
    /// The position in this array is the layer number used by the layer buttons, their highlight
    /// and the stepping, so a new layer needs only an entry here and room for its button.
    /// </summary>
    private static readonly (string Caption, ControlLayer Layer)[] Layers =
    [
        ("DRIVING", ControlLayer.Driving), ("FORK-LIFT", ControlLayer.Forklift), ("CRANE", ControlLayer.Crane), ("CAMERA", ControlLayer.Camera),
        ("PHOTO", ControlLayer.Photo), ("ORBIT / MAP", ControlLayer.View), ("MENUS", ControlLayer.Menu), ("REPLAY", ControlLayer.Replay),
    ];

    /// <summary>One line of the controls table: a bindable action, or a fixed control shown with why it is fixed.</summary>
    private readonly record struct ControlRow(GameAction Action, FixedControl? Fixed);

    /// <summary>
    /// What the page methods share while the screen is built. The closures they create go on using
    /// the menu, the settings and the refresher list long after Build has returned.
    /// </summary>
    private sealed class Builder(Runtime runtime, SettingsMenu menu, AudioSource? click)
    {
        public readonly Runtime Runtime = runtime;
        public readonly SettingsMenu Menu = menu;
        public readonly AudioSource? Click = click;
        /// <summary>
        /// Run in the order they were added, which is page by page; one run updates every page,
        /// including those not in view.
        /// </summary>
        public readonly List<Action> Refreshers = new();
        public GameSettings Settings => GameSettings.Of(Runtime);
        public PlayerControls Controls => PlayerControls.Of(Runtime);
    }

    /// <summary>The screen, hidden; <see cref="SettingsMenu.Open()"/> shows it over whatever screen built it.</summary>
    public static SettingsMenu Build(Runtime runtime, AudioSource? click, int sortOrder = 40)
    {
        var canvas = Canvas(runtime, "SettingsCanvas", sortOrder);
        var root = Fill(canvas.Transform, "SettingsScreen");
        Dimmer(root.Transform, "Dim", Theme.Dim);
        // Clear of the ad banner's strip: the ad layer draws over every screen.
        var box = Panel(BannerStrip.SafeArea(runtime, root.Transform).Transform, "SettingsPanel", Center, Vector2.Zero, PanelSize, Theme.Panel, 22f).Transform;
        Label(box, "SettingsTitle", "SETTINGS", TopLeft, new Vector2(30, -14), new Vector2(300, 56), 40f, Theme.Text, TextAlign.Left).Bold = true;
        // The menu has to exist before the tabs, the Builder and the pages, since their click
        // handlers and rows all hold on to it.
        var menu = root.AddComponent<SettingsMenu>();
        var b = new Builder(runtime, menu, click);

        string[] tabs = ["CONTROLS", "STEERING", "SOUND", "DISPLAY", "UNITS"];
        menu.Tabs = new Button[tabs.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            // A copy for the closure: a for loop has a single i, which is 5 once the loop ends, so
            // without the copy every tab would ask for page 5.
            int page = i;
            menu.Tabs[i] = Button(box, "Tab" + tabs[i], tabs[i], TopLeft, new Vector2(330 + i * 164, -20), new Vector2(156, 46), Theme.PanelDark,
                () => menu.ShowPage(page), click);
        }
        // The note ends at 30 + 580 = 610 across, just short of the reset button, whose left edge
        // is at 1160 - 250 - 280 = 630.
        menu.Note = Label(box, "SettingsNote", "", BottomLeft, new Vector2(30, 26), new Vector2(580, 50), 20f, Theme.Coin, TextAlign.Left);
        menu.Note.Wrap = true;

        // These calls must follow the order of the tab captions: NewPage appends to menu.Pages,
        // while each tab asks for a page by its own index.
        BuildControls(b, NewPage(b, box, "ControlsPage"));
        BuildSteering(b, NewPage(b, box, "SteeringPage"));
        BuildSound(b, NewPage(b, box, "SoundPage"));
        BuildDisplay(b, NewPage(b, box, "DisplayPage"));
        BuildUnits(b, NewPage(b, box, "UnitsPage"));

        // The closure keeps the list itself, so Refresh runs whatever it holds at the time of the
        // call.
        var refreshers = b.Refreshers;
        menu.Refresh = () =>
        {
            foreach (var r in refreshers) r();
        };
        root.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Starts a page with its tab row already in place. ValueRow counts on that row when it works
    /// out its height, and menu.Tabs must be filled beforehand because the row takes that array as
    /// its cells.
    /// </summary>
    private static SettingsMenu.Page NewPage(Builder b, Transform box, string name)
    {
        var page = new SettingsMenu.Page { Root = Fill(box, name) };
        // Row 0 of every page is the tab strip: left and right change the page.
        page.Rows.Add(new SettingsMenu.Row { Cells = b.Menu.Tabs, Adjust = dir => b.Menu.ShowPage(b.Menu.PageIndex + dir), Selected = () => b.Menu.PageIndex });
        b.Menu.Pages.Add(page);
        return page;
    }

    /// <summary>
    /// Call this last on a page, so that the two buttons form the bottom row. The reset action only
    /// has to write the defaults; telling the menu and showing the note are done here.
    /// </summary>
    private static void Footer(Builder b, SettingsMenu.Page page, Action reset, string resetNote)
    {
        var t = page.Root!.Transform;
        var menu = b.Menu;
        var resetButton = Button(t, "ResetDefaults", "RESET TO DEFAULTS", BottomRight, new Vector2(-250, 24), new Vector2(280, 56), Theme.Secondary, () =>
        {
            // The defaults are written before menu.Changed is called, so that it finds the
            // restored values.
            reset();
            menu.Changed();
            menu.SetNote(resetNote);
        }, b.Click);
        var back = Button(t, "SettingsBack", "BACK", BottomRight, new Vector2(-30, 24), new Vector2(200, 56), Theme.Action, menu.Close, b.Click);
        page.Rows.Add(new SettingsMenu.Row { Cells = [resetButton, back] });
    }

    /// <summary>A row with a name, a value between arrows, and left / right stepping it.</summary>
    private static void ValueRow(Builder b, SettingsMenu.Page page, string name, string title, Func<string> value, Action<int> step)
    {
        var t = page.Root!.Transform;
        // The tab row is taken off the count, so the first setting sits at -100, the second at
        // -170 and the fifth at -380. This must be read before the method adds its own row at the
        // end.
        float y = -100 - (page.Rows.Count - 1) * RowStep;
        var menu = b.Menu;
        // The single path for every way of changing the value: both arrows, a click on the value
        // and the row's Adjust. The new value is stored before the menu is told.
        void Step(int dir)
        {
            step(dir);
            menu.Changed();
        }
        Label(t, name + "Title", title, TopLeft, new Vector2(80, y), new Vector2(420, 54), 26f, Theme.Text, TextAlign.Left);
        Button(t, name + "Less", "<", TopLeft, new Vector2(520, y), new Vector2(60, 54), Theme.Secondary, () => Step(-1), b.Click);
        // Clicking the value steps it forward like the right arrow. Its caption stays empty until
        // the first refresh.
        var shown = Button(t, name + "Value", "", TopLeft, new Vector2(590, y), new Vector2(400, 54), Theme.PanelDark, () => Step(1), b.Click);
        Button(t, name + "More", ">", TopLeft, new Vector2(1000, y), new Vector2(60, 54), Theme.Secondary, () => Step(1), b.Click);
        b.Refreshers.Add(() => shown.Caption = value());
        // Only the value button is a cell; the arrows are left out because Adjust already does
        // their work for the row.
        page.Rows.Add(new SettingsMenu.Row { Cells = [shown], Adjust = Step });
    }

    /// <summary>
    /// A ValueRow bound to one integer entry of GameSettings. The show function turns the stored
    /// number into the caption, and the optional note appears after each step.
    /// </summary>
    private static void Setting(Builder b, SettingsMenu.Page page, string name, string title, GameSettings.Entry entry, int step, Func<int, string> show,
        string? note = null)
    {
        var settings = b.Settings;
        var menu = b.Menu;
        ValueRow(b, page, name, title, () => show(settings.Get(entry)), dir =>
        {
            // May land outside the range. For a choice bounded 0 to 2, stepping up from 2 gives 3
            // and wraps to 0, and stepping down from 0 gives -1 and wraps to 2. Only entries with
            // a step of 1 and at most four values wrap.
            int next = settings.Get(entry) + dir * step;
            // Choices wrap around; amounts stop at their ends.
            if (step == 1 && entry.Max - entry.Min < 4) next = next > entry.Max ? entry.Min : next < entry.Min ? entry.Max : next;
            // Amounts are not clamped on this side: 100 stepped up by 10 is handed over as 110.
            settings.Set(entry, next);
            // ValueRow calls menu.Changed after this, so Changed must leave the note standing for
            // the player to see it.
            if (note != null) menu.SetNote(note);
        });
    }

    /// <summary>
    /// The stored number is already a whole percentage, so nothing is scaled.
    /// </summary>
    private static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + " %";
    private static string OnOff(int v) => v == 1 ? "ON" : "OFF";

    private static void BuildSound(Builder b, SettingsMenu.Page page)
    {
        Setting(b, page, "Master", "MASTER VOLUME", GameSettings.MasterVolumeEntry, 10, Percent);
        Setting(b, page, "Engine", "ENGINE VOLUME", GameSettings.EngineVolumeEntry, 10, Percent);
        Setting(b, page, "Effects", "EFFECTS VOLUME", GameSettings.EffectsVolumeEntry, 10, Percent);
        Setting(b, page, "Mute", "MUTE", GameSettings.MuteEntry, 1, OnOff);
        var settings = b.Settings;
        Footer(b, page, () =>
        {
            // Has to name every entry with a row on this page; one left out would keep its value
            // through a reset.
            foreach (var e in (ReadOnlySpan<GameSettings.Entry>)[GameSettings.MasterVolumeEntry, GameSettings.EngineVolumeEntry, GameSettings.EffectsVolumeEntry, GameSettings.MuteEntry])
                settings.Set(e, e.Default);
        }, "Sound back to its defaults.");
    }

    private static void BuildUnits(Builder b, SettingsMenu.Page page)
    {
        // Only 1 means imperial; any other value is shown as metric. The reset note below names
        // metric outright, so it is true only while the entry's default is not 1.
        Setting(b, page, "Units", "SPEED AND DISTANCE", GameSettings.UnitsEntry, 1, v => v == 1 ? "IMPERIAL (mph, yd)" : "METRIC (km/h, m)");
        var settings = b.Settings;
        Footer(b, page, () => settings.Set(GameSettings.UnitsEntry, GameSettings.UnitsEntry.Default), "Units back to metric.");
    }

    private static void BuildDisplay(Builder b, SettingsMenu.Page page)
    {
        var settings = b.Settings;
        var modes = DisplayModes.Of(b.Runtime);
        Setting(b, page, "WindowMode", "WINDOW", GameSettings.WindowModeEntry, 1, v => v == 1 ? "BORDERLESS FULL SCREEN" : "WINDOW");
        // In borderless full screen the row shows the screen filled; the stored window size, still stepped here, is
        // what WINDOW opens at, and the note says so.
        ValueRow(b, page, "Resolution", "RESOLUTION", () => settings.WindowMode == WindowMode.Borderless
            ? Size(FullScreenSize(b.Runtime, modes)) + " (FULL SCREEN)"
            : Size(modes.Nearest(settings.Width, settings.Height)), dir =>
        {
            // Sizes stop at the ends of the list instead of wrapping: with six sizes, index 5 plus
            // 1 is held at 5. The list must not be empty, because Math.Clamp throws when its upper
            // bound is below its lower one.
            int i = Math.Clamp(modes.IndexOf((settings.Width, settings.Height)) + dir, 0, modes.Sizes.Count - 1);
            // Width and height are separate entries, so both are taken from the same index to keep
            // the stored pair a listed size.
            settings.Set(GameSettings.WidthEntry, modes.Sizes[i].Width);
            settings.Set(GameSettings.HeightEntry, modes.Sizes[i].Height);
            if (settings.WindowMode == WindowMode.Borderless) b.Menu.SetNote("In WINDOW mode the window opens at " + Size(modes.Sizes[i]) + ".");
        });
        Setting(b, page, "VSync", "VSYNC", GameSettings.VSyncEntry, 1, OnOff);
        // The window's multisampling is chosen when it opens and cannot change while it is open.
        Setting(b, page, "Msaa", "ANTI-ALIASING (ON RESTART)", GameSettings.MsaaEntry, 1, OnOff,
            "Anti-aliasing applies on restart: the window keeps its current smoothing until the game starts again.");
        // 1 and 2 are the explicit choices, and every other value reads as AUTO.
        Setting(b, page, "Quality", "QUALITY", GameSettings.QualityEntry, 1, v => v switch { 1 => "LOW (FASTER)", 2 => "HIGH", _ => "AUTO" });
        Footer(b, page, () =>
        {
            // Six entries for five rows, because the resolution row stores its width and height
            // separately.
            foreach (var e in (ReadOnlySpan<GameSettings.Entry>)[GameSettings.WindowModeEntry, GameSettings.WidthEntry, GameSettings.HeightEntry,
                         GameSettings.VSyncEntry, GameSettings.MsaaEntry, GameSettings.QualityEntry])
                settings.Set(e, e.Default);
        }, "Display back to its defaults.");
    }

    private static string Size((int Width, int Height) s) =>
        s.Width.ToString(CultureInfo.InvariantCulture) + " × " + s.Height.ToString(CultureInfo.InvariantCulture);

    // The monitor's size once the window has told it; until then the screen the interface is laid out on.
    private static (int Width, int Height) FullScreenSize(Runtime runtime, DisplayModes modes) =>
        modes.Monitor ?? ((int)runtime.Input.ScreenSize.X, (int)runtime.Input.ScreenSize.Y);

    private static void BuildSteering(Builder b, SettingsMenu.Page page)
    {
        var settings = b.Settings;
        var runtime = b.Runtime;
        // The control type lives in UserData and not in GameSettings, so this row reads and writes
        // it through its own closures instead of using Setting.
        ValueRow(b, page, "ControlType", "STEERING CONTROL", () => UserData.Instance.controlType switch
        {
            ControlChoice.Wheel => "STEERING WHEEL",
            ControlChoice.Tilt => "TILT",
            _ => "BUTTONS",
        }, dir =>
        {
            // Wraps by hand, with Buttons as the lowest value and Tilt as the highest: one step up
            // from Tilt gives Buttons, one step down from Buttons gives Tilt.
            int next = UserData.Instance.controlType + dir;
            SetControlType(runtime, next > ControlChoice.Tilt ? ControlChoice.Buttons : next < ControlChoice.Buttons ? ControlChoice.Tilt : next);
        });
        Setting(b, page, "Sensitivity", "STEERING SENSITIVITY", GameSettings.SensitivityEntry, 25, Percent);
        Setting(b, page, "DeadZone", "STICK DEAD ZONE", GameSettings.DeadZoneEntry, 5, Percent);
        Footer(b, page, () =>
        {
            settings.Set(GameSettings.SensitivityEntry, GameSettings.SensitivityEntry.Default);
            settings.Set(GameSettings.DeadZoneEntry, GameSettings.DeadZoneEntry.Default);
            // The control type is no GameSettings entry, so it needs its own line in the reset.
            SetControlType(runtime, ControlChoice.Buttons);
        }, "Steering back to its defaults.");
    }

    // In a level the controller shows the new controls at once; elsewhere the choice is stored with the progress,
    // loaded first so that nothing else of it is written over.
    private static void SetControlType(Runtime runtime, int type)
    {
        // The pattern fails both when no object has the tag and when the object lacks the
        // component; either way the choice goes to the stored progress.
        if (runtime.FindWithTag("GameController")?.GetComponent<GamePlayController>() is { } controller)
        {
            // The return skips the save below, so in a level Apply alone deals with the choice.
            ControlChoice.Apply(controller, type);
            return;
        }
        var data = ProgressInitialization.LoadAndSave();
        data.controlType = type;
        data.SaveData();
    }

    private static void BuildControls(Builder b, SettingsMenu.Page page)
    {
        var t = page.Root!.Transform;
        var controls = b.Controls;
        var menu = b.Menu;
        // The layer number and the list of its controls are shared by all closures of this page.
        // The table's widgets never change place; switching layers only changes what these two say
        // they show.
        int layer = 0;
        var shown = new List<ControlRow>();
        // Lists the layer's bindable actions first, then its fixed controls. A fixed row carries a
        // default Action that means nothing, so Fixed must be tested before Action is used.
        void Fill()
        {
            shown.Clear();
            foreach (var info in ControlTable.Actions) if (info.Layer == Layers[layer].Layer) shown.Add(new ControlRow(info.Action, null));
            foreach (var f in ControlTable.Fixed) if (f.Layer == Layers[layer].Layer) shown.Add(new ControlRow(default, f));
        }
        Fill();

        var layerButtons = new Button[Layers.Length];
        void ShowLayer(int index)
        {
            // The remainder in C# keeps the sign, so 8 is added before the second one: -1 becomes
            // 7, and 8 becomes 0.
            layer = (index % Layers.Length + Layers.Length) % Layers.Length;
            // The list is rebuilt first because the refreshers read it. Refresh is assigned only
            // at the end of Build, hence the null check.
            Fill();
            menu.Refresh?.Invoke();
        }
        for (int i = 0; i < Layers.Length; i++)
        {
            int index = i;
            layerButtons[i] = Button(t, "Layer" + Layers[i].Caption, Layers[i].Caption, TopLeft, new Vector2(30 + i * 138, -82), new Vector2(132, 40), Theme.PanelDark,
                () => ShowLayer(index), b.Click);
        }
        page.Rows.Add(new SettingsMenu.Row { Cells = layerButtons, Adjust = dir => ShowLayer(layer + dir), Selected = () => layer });
        b.Refreshers.Add(() =>
        {
            for (int i = 0; i < layerButtons.Length; i++) layerButtons[i].Color = i == layer ? Theme.Secondary : Theme.PanelDark;
        });
        Label(t, "ControlsHint", "Choose a cell, press the new key.", TopLeft, new Vector2(40, -128), new Vector2(300, 24), 16f, Theme.TextSoft, TextAlign.Left);

        // The column order is a contract with the cells below: 0 and 1 are keys, 2 and 3 are
        // gamepad buttons.
        string[] heads = ["KEY", "ALT KEY", "GAMEPAD", "ALT GAMEPAD"];
        for (int c = 0; c < heads.Length; c++)
            Label(t, "Head" + c, heads[c], TopLeft, new Vector2(350 + c * 198, -128), new Vector2(190, 24), 17f, Theme.TextSoft);

        for (int r = 0; r < TableRows; r++)
        {
            int row = r;
            float y = -152 - r * 35;
            var name = Label(t, "Action" + r, "", TopLeft, new Vector2(40, y), new Vector2(300, 32), 20f, Theme.Text, TextAlign.Left);
            var cells = new Button[4];
            for (int c = 0; c < 4; c++)
            {
                int column = c;
                // Declared before it is assigned because the click handler passes the button
                // itself to StartCapture; by the time of a click it is set.
                Button? cell = null;
                cell = Button(t, $"Bind{r}_{c}", "", TopLeft, new Vector2(350 + c * 198, y), new Vector2(190, 32), Theme.PanelDark, () =>
                {
                    // Guards the lookups below: with four controls in the layer, rows 4 to 10 have
                    // no entry in the list.
                    if (row >= shown.Count) return;
                    // A fixed control only explains itself. Otherwise the column gives the binding
                    // to capture: column 3 is the gamepad (3 >= 2), slot 1 (3 % 2), its
                    // alternative button.
                    if (shown[row].Fixed is { } f) menu.SetNote(f.Reason + ".");
                    else menu.StartCapture(shown[row].Action, pad: column >= 2, slot: column % 2, cell!);
                }, b.Click);
                cells[c] = cell;
            }
            b.Refreshers.Add(() =>
            {
                // Rows past the end of the layer's list are hidden, and the early return below
                // keeps them from reading beyond it.
                bool visible = row < shown.Count;
                name.Object.SetActive(visible);
                foreach (var cell in cells) cell.Object.SetActive(visible);
                if (!visible) return;
                // The same cells may have shown a fixed control in the previous layer, so their
                // colour is put back on every refresh.
                foreach (var cell in cells) cell.Color = Theme.PanelDark;
                if (shown[row].Fixed is { } f)
                {
                    name.Text = f.Label + " (fixed)";
                    name.Color = Theme.TextSoft;
                    foreach (var cell in cells) cell.Color = Theme.Panel;
                    cells[0].Caption = Cell(ControlTable.KeyName(f.Key));
                    // A fixed control has just one key, so the second key column always shows the
                    // dash.
                    cells[1].Caption = Cell("");
                    cells[2].Caption = Cell(ControlTable.PadName(f.Pad));
                    cells[3].Caption = Cell(ControlTable.PadName(f.AltPad));
                    return;
                }
                var info = ControlTable.Of(shown[row].Action);
                // Looked up on each refresh, so a new binding or a reset appears without
                // rebuilding the table.
                var binding = controls[info.Action];
                name.Text = info.Label;
                name.Color = Theme.Text;
                cells[0].Caption = Cell(ControlTable.KeyName(binding.Key));
                cells[1].Caption = Cell(ControlTable.KeyName(binding.AltKey));
                cells[2].Caption = Cell(ControlTable.PadName(binding.Pad));
                cells[3].Caption = Cell(ControlTable.PadName(binding.AltPad));
            });
            // Shown is evaluated against the live list, so the rows in use follow the chosen
            // layer.
            page.Rows.Add(new SettingsMenu.Row { Cells = cells, Shown = () => row < shown.Count });
        }
        Footer(b, page, controls.ResetDefaults, "Every control is back on its default key and button.");
    }

    /// <summary>
    /// A dash for an empty name, so that an unbound cell does not look blank.
    /// </summary>
    private static string Cell(string name) => name.Length == 0 ? "—" : name;
}
