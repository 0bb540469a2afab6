/*
 * Checks how key and pad bindings are changed, refused, stored and read, together with the game
 * settings kept in the same store. The tests take PlayerControls and GameSettings from a Runtime,
 * bind something, and then read the bindings back or press keys on the runtime's input and look at
 * an axis, a menu step or the truck's inputs. DrivingRig supplies the truck where one is needed.
 * Stored rows have to be in place before the runtime is made over them, and axes and truck inputs
 * are read after a frame has run.
 */
using DockyardHaul.Camera;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Vehicle;
using DockyardHaul.Game.Tests.Vehicle;
using Keel.Diagnostics;
using Keel.Input;
using Keel.Storage;

namespace DockyardHaul.Game.Tests.Game;

/// <summary>The player's bindings: rebinding, swaps, refusals, the store and the readers that follow them.</summary>
public sealed class PlayerControlsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each its own folder
    /// and parallel or repeated runs do not meet in one store.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dh-controls-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after each test case. Most cases never open a store in the folder, so it may not exist,
    /// and deleting a missing folder would throw.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Builds the chase camera's driving controls and a tagged truck that takes its steering wheel
    /// from them, then runs two frames so that a test starts from a running scene. The car
    /// component is switched off, and the tests read only its inputs. The caller owns the returned
    /// runtime and must dispose of it.
    /// </summary>
    private static (Runtime Runtime, CarController Car) DrivingRig(IPreferences? prefs = null)
    {
        var runtime = new Runtime(prefs: prefs);
        UserData.Instance.controlType = 1;
        var rig = ChaseCameraFactory.Build(runtime).GetComponent<DrivingControls>()!;
        rig.ShowControlType(1);
        var car = TestCars.Build(runtime);
        car.Object.Tag = "Vehicle";
        _ = new SceneObject(runtime, "CamTarget", car.Transform) { Tag = "CamTarget" };
        car.Object.SetActive(true);
        car.Enabled = false;
        car.SteeringWheel = rig.steerWheel;
        runtime.RunFrames(2, 0.02);
        return (runtime, car);
    }

    [Fact]
    public void A_rebound_throttle_the_volume_and_the_units_survive_a_restart()
    {
        var log = new Log { WriteToConsole = false };
        // The usings close in reverse order, the runtime first and then its store. Both are closed
        // before the folder is opened again below, so the second half sees only what reached the
        // disk.
        using (var store = PreferenceStore.Open(_dir, log))
        using (var runtime = new Runtime(log, store))
        {
            var result = PlayerControls.Of(runtime).BindKey(GameAction.Throttle, 0, Key.I);
            Assert.True(result.Bound);
            var settings = GameSettings.Of(runtime);
            settings.Set(GameSettings.MasterVolumeEntry, 50);
            settings.Set(GameSettings.UnitsEntry, (int)UnitSystem.Imperial);
            Assert.True(settings.Save());
        }

        using var reopened = PreferenceStore.Open(_dir, log);
        var (rt, car) = DrivingRig(reopened);
        using (rt)
        {
            Assert.Equal(new Binding(Key.I, Key.W, PadInput.RightTrigger, PadInput.LeftStickUp), PlayerControls.Of(rt)[GameAction.Throttle]);
            Assert.Equal(UnitSystem.Imperial, GameSettings.Of(rt).Units);
            // The stored volume runs from 0 to 100 and the gain from 0 to 1, so 50 gives 0.5.
            // Reading it from the mixer shows that the loaded setting is applied as well as kept.
            Assert.Equal(0.5f, Keel.Audio.AudioMixer.Of(rt).Gain(Keel.Audio.AudioChannel.Engine));
            rt.Input.SetKey(Key.I, true);
            rt.Frame(0.02);
            Assert.Equal(1f, car.inputs.yAxis);
            rt.Input.SetKey(Key.I, false);
            rt.Input.SetKey(Key.Up, true); // the old key does nothing any more
            rt.Frame(0.02);
            Assert.Equal(0f, car.inputs.yAxis);
        }
    }

    // Each row: action, key slot, key pressed; then the action the key came from, what that action holds after, and the note.
    public static TheoryData<GameAction, int, Key, GameAction, Binding, string?> Swaps => new()
    {
        // S is the brake's second key: taking it for the throttle's first gives the brake the throttle's Up.
        { GameAction.Throttle, 0, Key.S, GameAction.Brake, new(Key.Down, Key.Up, PadInput.LeftTrigger, PadInput.LeftStickDown),
            "S was on Brake / reverse: swapped, it now has Up." },
        // The two keys of one action trade places without a note.
        { GameAction.Throttle, 0, Key.W, GameAction.Throttle, new(Key.W, Key.Up, PadInput.RightTrigger, PadInput.LeftStickUp), null },
        // Enter is the crane's, which is never live with the truck's controls: both keep it.
        { GameAction.ResetTruck, 0, Key.Enter, GameAction.Attach, new(Key.Space, Key.Enter, PadInput.South), null },
        // Into an empty slot: the action that had the key keeps its other key.
        { GameAction.RestartLevel, 1, Key.W, GameAction.Throttle, new(Key.Up, Key.None, PadInput.RightTrigger, PadInput.LeftStickUp),
            "W was on Throttle, which keeps Up." },
        // The orbit's keys live with the menus' (the truck choice) but never with the truck's.
        { GameAction.ViewLeft, 0, Key.Left, GameAction.MenuLeft, new(Key.J, Pad: PadInput.DPadLeft, AltPad: PadInput.LeftStickLeft),
            "Left was on Menu left: swapped, it now has J." },
        { GameAction.ZoomIn, 0, Key.Space, GameAction.HandBrake, new(Key.Space, Pad: PadInput.South), null },
        // The replay viewer reads its keys alone: M stays the town map's too.
        { GameAction.ReplayPause, 0, Key.Digit4, GameAction.ReplaySpeed4, new(Key.Space), "4 was on Replay speed x4: swapped, it now has Space." },
        { GameAction.ReplayPause, 1, Key.M, GameAction.TownMap, new(Key.M, Pad: PadInput.DPadUp), null },
    };

    /// <summary>
    /// Two actions that are never live together may hold the same key: those rows expect no note
    /// and an unchanged second action. Otherwise the key moves, and its former owner gets whatever
    /// the slot held before, which may be nothing. In the row where W moves within the throttle,
    /// both actions are the same one.
    /// </summary>
    [Theory, MemberData(nameof(Swaps))]
    public void A_key_bound_twice_is_swapped_with_a_note(GameAction action, int slot, Key key, GameAction from, Binding fromAfter, string? note)
    {
        using var runtime = new Runtime();
        var controls = PlayerControls.Of(runtime);
        var result = controls.BindKey(action, slot, key);
        Assert.True(result.Bound);
        Assert.Equal(note, result.Note);
        Assert.Equal(key, controls[action].KeyAt(slot));
        // Comparing the whole binding also shows that the other slot and the pad inputs of the
        // former owner were not touched.
        Assert.Equal(fromAfter, controls[from]);
    }

    // Each row: action, slot, key, and the refusal's start. Nothing changes after a refusal.
    public static TheoryData<GameAction, int, Key, string> Refusals => new()
    {
        { GameAction.Throttle, 0, Key.Escape, "Escape is the back key" },
        { GameAction.ChangeView, 0, Key.F11, "F11 switches full screen" },
        { GameAction.ChangeView, 0, Key.None, "Change view needs a key" },        // clearing the only key
        { GameAction.CouplingHelp, 1, Key.G, "G is the only key of Reset truck" }, // the swap would leave it without one
    };

    [Theory, MemberData(nameof(Refusals))]
    public void Binding_the_back_key_or_leaving_an_action_without_a_key_is_refused(GameAction action, int slot, Key key, string note)
    {
        using var runtime = new Runtime();
        var controls = PlayerControls.Of(runtime);
        // ToArray takes the copy now. Select alone is lazy and would read the bindings after the
        // attempt, so the comparison below would pass whatever had changed.
        var before = ControlTable.Actions.Select(a => controls[a.Action]).ToArray();
        var result = controls.BindKey(action, slot, key);
        Assert.False(result.Bound);
        Assert.StartsWith(note, result.Note);
        Assert.Equal(before, ControlTable.Actions.Select(a => controls[a.Action]));
    }

    // The start button is everyone's back button; the east button is the menus' (and so the truck choice's orbit's).
    [Theory]
    [InlineData(GameAction.HandBrake, PadInput.Start, "The start button is the back button")]
    [InlineData(GameAction.MenuConfirm, PadInput.East, "The east button is the back / pause button here")]
    [InlineData(GameAction.ZoomIn, PadInput.East, "The east button is the back / pause button here")]
    public void A_back_button_is_refused_for_the_actions_it_serves_beside(GameAction action, PadInput pad, string note)
    {
        using var runtime = new Runtime();
        var controls = PlayerControls.Of(runtime);
        var result = controls.BindPad(action, 0, pad);
        Assert.False(result.Bound);
        Assert.StartsWith(note, result.Note);
        // Nothing was bound before in this runtime, so the default is also the state before the
        // refused attempt.
        Assert.Equal(ControlTable.Of(action).Default, controls[action]);
    }

    [Fact]
    public void Pad_inputs_swap_too()
    {
        using var runtime = new Runtime();
        var controls = PlayerControls.Of(runtime);
        Assert.True(controls.BindPad(GameAction.Throttle, 1, PadInput.East).Bound); // the truck has no back button of its own
        // The hand brake gives up the south button for the north one, and Change view receives it
        // in exchange.
        var swap = controls.BindPad(GameAction.HandBrake, 0, PadInput.North);
        Assert.Equal("The north button was on Change view: swapped, it now has the south button.", swap.Note);
        Assert.Equal(PadInput.South, controls[GameAction.ChangeView].Pad);
        // This is where pads differ from keys: clearing an action's only key is refused, since the
        // keyboard must be able to reach every action.
        Assert.True(controls.BindPad(GameAction.ChangeView, 0, PadInput.None).Bound); // a pad slot may stay empty
    }

    [Fact]
    public void Reset_to_defaults_restores_every_binding()
    {
        using var runtime = new Runtime();
        var controls = PlayerControls.Of(runtime);
        // One key and one pad input are changed first, so the reset has something to undo in both
        // halves of a binding.
        controls.BindKey(GameAction.Throttle, 0, Key.I);
        controls.BindPad(GameAction.HandBrake, 0, PadInput.East);
        controls.ResetDefaults();
        foreach (var info in ControlTable.Actions) Assert.Equal(info.Default, controls[info.Action]);
        Assert.Equal("Up / W", controls.Keys(GameAction.Throttle));
    }

    [Fact]
    public void The_defaults_share_no_key_or_pad_input_between_actions_that_are_live_together()
    {
        foreach (var a in ControlTable.Actions)
        foreach (var b in ControlTable.Actions)
        {
            // The order test drops an action paired with itself and one of the two mirrored pairs,
            // so each pair is checked once. Pairs that are never live together may share inputs
            // and are passed over.
            if (a.Action >= b.Action || !ControlTable.Conflict(a.Action, b.Action)) continue;
            for (int i = 0; i < 2; i++)
            for (int j = 0; j < 2; j++)
            {
                // Both slots of one action are compared with both of the other, four checks for
                // keys and four for pads. Empty slots are left out, since two of them are equal
                // without sharing anything.
                Assert.False(a.Default.KeyAt(i) != Key.None && a.Default.KeyAt(i) == b.Default.KeyAt(j), $"{a.Action} and {b.Action} share {a.Default.KeyAt(i)}");
                Assert.False(a.Default.PadAt(i) != PadInput.None && a.Default.PadAt(i) == b.Default.PadAt(j), $"{a.Action} and {b.Action} share {a.Default.PadAt(i)}");
            }
        }
    }

    [Trait("Kind", "Robustness")]
    [Theory]
    [InlineData("Controls.Throttle", 0x7F7F7F7F, "no usable binding")]  // key numbers this game does not have
    [InlineData("Controls.Throttle", 0x00000000, "no usable binding")]  // no key at all
    [InlineData("Controls.Throttle", (int)Key.Escape, "no usable binding")]
    [InlineData("Controls.MenuConfirm", (int)Key.Enter | (int)PadInput.East << 16, "no usable binding")] // the menus' back button
    [InlineData("Settings.MasterVolume", 999, "outside 0..100")]
    [InlineData("Settings.Units", -1, "outside 0..1")]
    public void A_damaged_settings_row_falls_back_to_its_default_with_one_line(string key, int stored, string why)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(key, stored);
        prefs.SetInt("Settings.FromANewerVersion", 7);
        var lines = new List<string>();
        var log = new Log { WriteToConsole = false };
        // The listener is attached before the settings and controls are read, because the warning
        // is written while they load.
        log.LineWritten += (_, line) => lines.Add(line);
        using var runtime = new Runtime(log, prefs);
        var settings = GameSettings.Of(runtime);
        var controls = PlayerControls.Of(runtime);

        // One row is damaged in each case, but all four values are checked, so a bad row may not
        // disturb its neighbours either.
        Assert.Equal(ControlTable.Of(GameAction.Throttle).Default, controls[GameAction.Throttle]);
        Assert.Equal(ControlTable.Of(GameAction.MenuConfirm).Default, controls[GameAction.MenuConfirm]);
        Assert.Equal(GameSettings.MasterVolumeEntry.Default, settings.Get(GameSettings.MasterVolumeEntry));
        Assert.Equal(UnitSystem.Metric, settings.Units);
        // Exactly one line is allowed, so the unknown key stored above must pass without a warning
        // of its own.
        var line = Assert.Single(lines);
        Assert.Contains($"\"{key}\"", line);
        Assert.Contains(why, line);

        // Saving writes the known settings back and must leave rows it does not know in the store.
        settings.Save();
        Assert.Equal(7, prefs.GetInt("Settings.FromANewerVersion")); // a newer version's key is kept
    }

    /// <summary>A setting's value lives at its index: two entries on one index, or one off its place, would share or lose a value.</summary>
    [Fact]
    public void Every_setting_stands_at_its_own_index_under_its_own_key()
    {
        // The sequences are compared in order, so a gap, a repeat or a swap fails: indices 0, 2, 1
        // hold the right numbers but do not pass.
        Assert.Equal(Enumerable.Range(0, GameSettings.Entries.Length), GameSettings.Entries.Select(e => e.Index));
        Assert.Equal(GameSettings.Entries.Length, GameSettings.Entries.Select(e => e.Key).Distinct().Count());
    }

    [Trait("Kind", "Robustness")]
    [Fact]
    public void An_unplugged_gamepad_leaves_the_keyboard_driving()
    {
        var (runtime, car) = DrivingRig();
        using (runtime)
        {
            var input = runtime.Input;
            // The trigger and the south button belong to the brake and the hand brake. Their
            // values stay set while the pad counts as unplugged, so either would show below if the
            // connection were not checked.
            input.GamepadConnected = false;
            input.LeftTrigger = 1f;          // what a pad pulled out mid-press may leave behind
            input.SetPadButton(PadButton.South, true);
            input.SetKey(Key.Up, true);
            runtime.Frame(0.02);
            Assert.Equal(1f, car.inputs.yAxis);
            Assert.False(PlayerControls.Of(runtime).Held(GameAction.HandBrake));
        }
    }

    [Fact]
    public void The_crane_axes_and_help_texts_follow_the_bindings()
    {
        using var runtime = new Runtime();
        var controls = PlayerControls.Of(runtime);
        controls.BindKey(GameAction.SlewRight, 0, Key.L);
        controls.BindKey(GameAction.CouplingHelp, 0, Key.J);
        runtime.Input.SetKey(Key.L, true);
        runtime.Frame(0.02);
        Assert.Equal(1f, runtime.Input.GetAxis("Horizontal"));
        // A plain name in brackets gives all keys of the action, as in Up / W, and :1 gives only
        // the first, here the newly bound L. A name that is no action stays in the text with its
        // brackets.
        Assert.Equal("J: coupling help, Page Up / Page Down: fork, Up / W, L, [Nothing]",
            controls.Fill("[CouplingHelp]: coupling help, [LiftUp] / [LiftDown]: fork, [Throttle], [SlewRight:1], [Nothing]"));
    }

    [Fact]
    public void The_orbit_and_map_axes_and_the_menu_steps_follow_the_bindings()
    {
        using var runtime = new Runtime();
        var controls = PlayerControls.Of(runtime);
        var input = runtime.Input;
        Assert.True(controls.BindKey(GameAction.ViewRight, 0, Key.X).Bound);
        Assert.True(controls.BindPad(GameAction.ZoomIn, 0, PadInput.RightShoulder).Bound);
        // S is also the brake's second key. Menu and truck actions may share it, which the
        // suspended read further down relies on.
        Assert.True(controls.BindKey(GameAction.MenuDown, 0, Key.S).Bound);

        input.SetKey(Key.L, true); // the old key turns nothing
        runtime.Frame(0.02);
        Assert.Equal(0f, input.GetAxis(CameraDefault.HorizontalAxis));
        input.SetKey(Key.L, false);
        input.SetKey(Key.X, true);
        input.GamepadConnected = true;
        input.SetPadButton(PadButton.RightShoulder, true);
        input.RightStick = new System.Numerics.Vector2(0f, -0.8f);
        runtime.Frame(0.02);
        // X held counts as 1 and is scaled to 0.5. The stick's -0.8 is scaled by 0.5 as well and
        // gives -0.4.
        Assert.Equal(0.5f, input.GetAxis(CameraDefault.HorizontalAxis), 3);   // a key turns by the axis' key scale
        Assert.Equal(0.5f, input.GetAxisWithoutPointer(CameraDefault.HorizontalAxis), 3);
        Assert.Equal(-0.4f, input.GetAxis(CameraDefault.VerticalAxis), 3);     // the stick by its pad scale
        // The right shoulder now zooms in, and its press reaches the pinch axis as a small step of
        // 0.05.
        Assert.Equal(0.05f, input.GetAxis(CameraDefault.PinchAxis), 3);

        // Clears the keys, the button and the stick, and runs a frame, so that nothing held for
        // the axes leaks into the menu reads.
        input.ReleaseAll();
        runtime.Frame(0.02);
        input.SetKey(Key.Down, true);
        // Down lost its place to S, so pressing it gives no menu step.
        Assert.Equal(DockyardHaul.Frontend.MenuStep.None, DockyardHaul.Frontend.MenuInput.Read(runtime));
        input.SetKey(Key.S, true);
        controls.Map.Suspend(); // a menu over play holds the play's actions, never its own keys
        Assert.Equal(DockyardHaul.Frontend.MenuStep.Down, DockyardHaul.Frontend.MenuInput.Read(runtime));
        // S is held and bound to the brake too, so without the suspension this value would not be
        // 0.
        Assert.Equal(0f, controls.Map.Value(input, (int)GameAction.Brake));
        controls.Map.Resume();
    }

    [Fact]
    public void While_a_menu_is_open_over_play_the_arrows_move_its_ring_and_not_the_truck()
    {
        var (runtime, car) = DrivingRig();
        using (runtime)
        {
            var menuObject = new SceneObject(runtime, "Menu");
            // The menu stays inactive while its buttons and the OverPlay flag are set, so MenuKeys
            // has them when it is activated.
            menuObject.SetActive(false);
            var first = new SceneObject(runtime, "First", menuObject.Transform).AddComponent<Keel.UI.Button>();
            var second = new SceneObject(runtime, "Second", menuObject.Transform).AddComponent<Keel.UI.Button>();
            var keys = menuObject.AddComponent<DockyardHaul.Frontend.MenuKeys>();
            keys.Buttons = [first, second];
            keys.OverPlay = true;
            menuObject.SetActive(true);

            runtime.Input.SetKey(Key.Down, true);
            runtime.Frame(0.02);
            Assert.True(second.Focused);
            Assert.Equal(0f, car.inputs.yAxis); // Down is also the brake: it must not reach the truck

            runtime.Input.SetKey(Key.Down, false);
            // Closing the menu hands the keys back to play. Down is released first, because
            // holding it as well would work the brake against the throttle.
            menuObject.SetActive(false);
            runtime.Input.SetKey(Key.Up, true);
            runtime.Frame(0.02);
            Assert.Equal(1f, car.inputs.yAxis);
        }
    }
}
