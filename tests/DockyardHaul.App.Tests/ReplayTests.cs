/*
 * Tests replays at three levels: whole game processes that record and play files, a viewer driven
 * frame by frame in the test process, and the parser given damaged text. Most start from the
 * script that Drive builds. A process run on that script records state hashes, and a later run of
 * the recording is compared with them. The results come back through exit codes, error output and
 * JSON reports. Recordings and reports share one temporary folder, with the game's own data in a
 * folder below it.
 */
using System.Text.Json;
using DockyardHaul.Game;
using Keel.Input;

namespace DockyardHaul.App.Tests;

/// <summary>Recordings made and played in fresh game processes, and files the game must refuse.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("dh-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Takes one snapshot of the keyboard with just these keys down. The keys are set before
    /// Capture reads the state; with no arguments the frame has every key up.
    /// </summary>
    private static InputFrame Holding(params Key[] keys)
    {
        var state = new InputState();
        foreach (var k in keys) state.SetKey(k, true);
        var frame = new InputFrame();
        frame.Capture(state);
        return frame;
    }

    /// <summary>Level 1 with truck 1: wait out the instruction, drive off, steer right, brake.</summary>
    private static ReplayFile Drive(int frames = 1500)
    {
        // An entry in Inputs holds from its frame until the next entry. A count below the default,
        // such as 900, leaves the entries at 1000 and 1200 beyond the end, so the truck only
        // drives straight.
        var file = new ReplayFile
        {
            Level = 1, Vehicle = 1,
            AdsSettings = DockyardHaul.Ads.Settings.AdsSettingsFile.Serialize(new DockyardHaul.Ads.Settings.AdsSettings()),
            FrameCount = frames,
        };
        // One length entry at frame 0 sets 1/60 s for the run, so the default 1500 frames last 25
        // seconds.
        file.Lengths.Add((0, 1f / 60f));
        file.Inputs.Add((0, Holding()));
        // Frame 700 is about 11.7 seconds in; until then no key is held.
        file.Inputs.Add((700, Holding(Key.Up)));
        file.Inputs.Add((1000, Holding(Key.Up, Key.Right)));
        file.Inputs.Add((1200, Holding(Key.Down)));
        return file;
    }

    /// <summary>
    /// Runs one headless game process to its end and returns its exit code and error text. Calls
    /// within a test share the same data folder, so whatever an earlier process stored is there for
    /// the next.
    /// </summary>
    private (int Code, string Errors) Game(params string[] args) =>
        GameProcess.Run(Path.Combine(_dir, "data"), ["--headless", .. args]);

    private string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Cloned because the document is disposed on return, and an element still tied to it could not
    /// be read after that.
    /// </summary>
    private static JsonElement Section(string report, string name)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        return json.RootElement.GetProperty(name).Clone();
    }

    [Fact]
    public void A_level_recording_replays_to_the_same_outcome_and_hashes_in_a_fresh_process_and_a_changed_input_is_caught()
    {
        Drive().Save(PathOf("script.replay"));
        // First process: plays the scripted inputs and records them with its state hashes.
        var recorded = Game("--replay", PathOf("script.replay"), "--record", PathOf("run.replay"), "--report", PathOf("a.json"));
        // The child's error text serves as the assertion message; without it a failure would show
        // only that the code was not 0.
        Assert.True(recorded.Code == 0, recorded.Errors);
        var run = ReplayFile.Load(PathOf("run.replay"), out string? problem);
        Assert.True(run != null, problem);
        Assert.Equal(1500, run.FrameCount);
        // Integer division gives one check for each full interval in the 1500 frames, and the one
        // added makes up for both ends being counted.
        Assert.Equal(1500 / ReplayPlayer.CheckEvery + 1, run.Checks.Count);
        // The inputs moved the truck: its hash changes between the first and the last check.
        Assert.NotEqual(run.Checks[0].Hashes[0], run.Checks[^1].Hashes[0]);

        // Second process: the recording plays to the end with every hash equal, and the same run report.
        var replayed = Game("--replay", PathOf("run.replay"), "--report", PathOf("b.json"));
        Assert.True(replayed.Code == 0, replayed.Errors);
        var section = Section(PathOf("b.json"), "replay");
        Assert.Equal("matched", section.GetProperty("result").GetString());
        // Compared with the number of recorded checks, so a replay that stopped comparing early
        // would not pass as matched.
        Assert.Equal(run.Checks.Count, section.GetProperty("checksPassed").GetInt32());
        Assert.Equal(Section(PathOf("a.json"), "vehicle").ToString(), Section(PathOf("b.json"), "vehicle").ToString());
        Assert.Equal(Section(PathOf("a.json"), "session").ToString(), Section(PathOf("b.json"), "session").ToString());

        // The same recording with one input nudged (the throttle let go a sixth of a second early) no longer
        // matches its hashes.
        var nudged = ReplayFile.Load(PathOf("run.replay"), out _)!;
        // The new entry goes in directly before the one at 1200, because entries must stay in
        // frame order. Right remains held, so the throttle is the only difference during frames
        // 1190 to 1199.
        int at = nudged.Inputs.FindIndex(i => i.Frame == 1200);
        nudged.Inputs.Insert(at, (1190, Holding(Key.Right)));
        // Saving writes an end line that fits the edited text, so the file loads and only the
        // state hashes can reveal the change.
        nudged.Save(PathOf("nudged.replay"));
        var differed = Game("--replay", PathOf("nudged.replay"));
        Assert.Equal(Program.ReplayDifferedExitCode, differed.Code);
        // The change begins at frame 1190, but states are compared only at checks, so the first
        // difference is reported at 1200 or later. The vehicle must be among the parts named.
        Assert.Matches(@"^dockyardhaul: replay differs at frame 1(2|3|4|5)\d\d: [a-z, ]*vehicle", differed.Errors);
        Assert.DoesNotContain('\n', differed.Errors);
    }

    [Fact]
    public void An_autopilot_win_recorded_in_one_process_replays_to_the_same_win_in_another_whatever_the_players_bindings()
    {
        // The player took the triggers off the throttle and halved the steering; the autopilot drove on the defaults,
        // and the replay must read its recorded inputs the same way.
        string throttle = "Controls.Throttle=" + ControlTable.Pack(new Binding(Key.Up, Key.W));
        // The preferences go to the recording process only; --replay cannot be combined with
        // --set-pref.
        var recorded = Game("--autopilot", "--level", "1", "--vehicle", "1", "--record", PathOf("win.replay"), "--report", PathOf("a.json"),
            "--set-pref", throttle, "--set-pref", GameSettings.SensitivityEntry.Key + "=50");
        Assert.True(recorded.Code == 0, recorded.Errors);
        // Checked first, since two runs that both failed to win could also have equal reports.
        Assert.Equal("won", Section(PathOf("a.json"), "autopilot").GetProperty("outcome").GetString());

        var replayed = Game("--replay", PathOf("win.replay"), "--report", PathOf("b.json"));
        Assert.True(replayed.Code == 0, replayed.Errors);
        Assert.Equal("matched", Section(PathOf("b.json"), "replay").GetProperty("result").GetString());
        Assert.Equal(Section(PathOf("a.json"), "gameplay").ToString(), Section(PathOf("b.json"), "gameplay").ToString());
        Assert.Equal(Section(PathOf("a.json"), "session").ToString(), Section(PathOf("b.json"), "session").ToString());
    }

    [Fact]
    public void The_replay_viewer_answers_the_players_replay_keys_names_them_and_closes_on_start_too()
    {
        using var log = new Keel.Diagnostics.Log { WriteToConsole = false };
        // This runtime plays the part of the player's own game and only lends its controls to the
        // viewer. Its preferences live in memory, so the rebinding below touches no file.
        using var game = new Keel.Scenes.Runtime(log, new Keel.Storage.MemoryPreferences());
        var controls = PlayerControls.Of(game);
        Assert.True(controls.BindKey(GameAction.ReplaySpeed4, 0, Key.F).Bound);
        Assert.True(controls.BindPad(GameAction.ReplayPause, 0, PadInput.West).Bound);
        // The viewer is given a function that builds and starts a runtime for the recording, so
        // the replay runs in a runtime separate from the player's game.
        using var viewer = ReplayViewer.Open(f =>
        {
            var made = GameApp.CreateReplayRuntime(f, _dir, headless: true, log);
            GameApp.StartReplay(made.Runtime, f);
            return made;
        }, Drive(900), "drive", controls);
        var held = new HashSet<Key>();
        bool west = false, start = false;
        // Shows one frame with the input described by held, west and start at that moment. Each
        // key is set explicitly on each frame, so one that has left the set is reported as up; the
        // loop starts at 1 and stops before Count.
        void Show() => viewer.ShowFrame(1.0 / 60.0, state =>
        {
            for (int k = 1; k < (int)Key.Count; k++) state.SetKey((Key)k, held.Contains((Key)k));
            state.GamepadConnected = true;
            state.SetPadButton(PadButton.West, west);
            state.SetPadButton(PadButton.Start, start);
        });
        // One frame down and one frame up make a complete press, so the next tap starts from a
        // released key.
        void Tap(Key key)
        {
            held.Add(key);
            Show();
            held.Remove(key);
            Show();
        }

        Tap(Key.Digit4); // no longer the key
        Assert.Equal(1, viewer.Speed);
        Tap(Key.F);
        Assert.Equal(4, viewer.Speed);
        west = true;
        Show();
        Assert.True(viewer.Paused);
        // The speed key in the caption follows the rebinding to F. Pause still reads Space,
        // because only its gamepad button was changed.
        Assert.Contains("Space pause   1 / 2 / F speed   C view   Escape back", viewer.Runtime.Find("ReplayViewerCaption")!.GetComponent<Keel.UI.Label>()!.Text);

        start = true; // the gamepad's back button, on its release as Escape
        Show();
        Assert.False(viewer.Closed);
        start = false;
        Show();
        Assert.True(viewer.Closed);
    }

    [Fact]
    public void A_watched_replay_plays_its_engine_at_the_watchers_volumes_and_is_silent_while_paused()
    {
        using var log = new Keel.Diagnostics.Log { WriteToConsole = false };
        using var game = new Keel.Scenes.Runtime(log, new Keel.Storage.MemoryPreferences());
        // The watcher's mixer belongs to the player's runtime; the viewer's runtime has another
        // one, which is fetched below and must follow this one.
        var listener = Keel.Audio.AudioMixer.Of(game);
        listener.Master = 0.4f;
        listener.SetChannel(Keel.Audio.AudioChannel.Engine, 0.5f);
        using var viewer = ReplayViewer.Open(f =>
        {
            var made = GameApp.CreateReplayRuntime(f, _dir, headless: true, log);
            GameApp.StartReplay(made.Runtime, f);
            return made;
        }, Drive(900), "drive", PlayerControls.Of(game), listener);
        bool space = false;
        // Advances the viewer by a number of frames with Space held or released throughout,
        // depending on the variable at the time of the call.
        void Show(int frames)
        {
            for (int i = 0; i < frames; i++) viewer.ShowFrame(1.0 / 60.0, keys => keys.SetKey(Key.Space, space));
        }
        var mixer = Keel.Audio.AudioMixer.Of(viewer.Runtime);

        // The throttle goes down at frame 700, so 760 frames leave the truck a second of driving
        // with its engine sounding.
        Show(760);
        // The truck's engine runs in the replay as in play, heard at the watcher's volumes, not the recorded ones.
        Assert.Contains(Keel.Audio.AudioRegistry.Of(viewer.Runtime).Sources, s => s.IsPlaying && s.Loop && !s.Mute && s.Channel == Keel.Audio.AudioChannel.Engine);
        // The gain is master times channel: 0.4 × 0.5 = 0.2 for the engine. Effects were left
        // alone, so they play at the master's 0.4.
        Assert.Equal(0.2f, mixer.Gain(Keel.Audio.AudioChannel.Engine), 4);
        Assert.Equal(0.4f, mixer.Gain(Keel.Audio.AudioChannel.Effects), 4);

        space = true;
        Show(1);
        Assert.True(viewer.Paused);
        Assert.Equal(0f, mixer.Gain(Keel.Audio.AudioChannel.Engine));
        // Pause toggles on a new press, so a frame with Space up has to come between the two;
        // holding the key on would not resume.
        space = false;
        Show(1);
        space = true;
        Show(1);
        Assert.False(viewer.Paused);
        Assert.Equal(0.2f, mixer.Gain(Keel.Audio.AudioChannel.Engine), 4);

        // Muted after the viewer was opened, which shows that the watcher's settings are followed
        // while it runs and not just copied at the start.
        listener.Muted = true;
        Show(1);
        Assert.Equal(0f, mixer.Gain(Keel.Audio.AudioChannel.Effects));
    }

    /// <summary>
    /// Each row has a name, an edit of a good recording's text and a fragment of the expected
    /// refusal. Edits without Resign leave the old digest in place, so "seed 1" fails on the
    /// checksum. Resigned edits get past that and must fail on their content: turning frame 700
    /// into 0 repeats the frame of the entry before it. The last row expects an empty text because
    /// its test returns before comparing it.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Damaged => new()
    {
        { "truncated", t => t[..(t.Length / 2)], "truncated" },
        { "end line cut", t => t[..t.LastIndexOf("end ", StringComparison.Ordinal)], "truncated" },
        { "hand edited", t => t.Replace("seed 0", "seed 1"), "checksum does not match" },
        { "one bit flipped", t => t[..40] + (char)(t[40] ^ 1) + t[41..], "checksum does not match" },
        { "other format version", t => t.Replace("dockyardhaul-replay 1", "dockyardhaul-replay 2"), "format version 2 is not supported" },
        { "not a replay", _ => "PK\u0003\u0004 zip", "not a Dockyard Haul replay" },
        { "empty", _ => "", "not a Dockyard Haul replay" },
        { "other build", t => Resign(t.Replace("build " + ReplayFile.CurrentBuild, "build 0.9-0000000000000000")), "recorded by game build 0.9" },
        { "unknown line", t => Resign(t.Replace("\nframes ", "\nrun /bin/sh\nframes ")), "expected 'frames'" },
        { "frames out of order", t => Resign(t.Replace("\ni 700 ", "\ni 0 ")), "out of order" },
        { "input field missing", t => Resign(t.Replace("\ni 700 ", "\ni 700 x ")), "line" },
        { "level beyond the list", t => Resign(t.Replace("start level 1 vehicle 1", "start level 99 vehicle 1")), "" },
    };

    // A hand edit that also fixes the checksum must still meet every other check.
    private static string Resign(string text)
    {
        // The digest covers everything before the end line, so the text is cut there; searching
        // from the back finds the last such mark.
        int end = text.LastIndexOf("end ", StringComparison.Ordinal);
        string body = text[..end];
        return body + "end " + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(body))) + "\n";
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_recording_is_refused_with_one_line_naming_the_problem(string name, Func<string, string> damage, string expected)
    {
        // Damage is applied to a new script's text each time, so a refusal can only come from that
        // row's edit.
        string text = damage(Drive().ToText());
        var parsed = ReplayFile.Parse(text, out string? problem);
        if (name == "level beyond the list")
        {
            // Well formed, so the file reads; the start itself is refused when the run begins (below, exit 2).
            Assert.NotNull(parsed);
            return;
        }
        Assert.Null(parsed);
        Assert.Contains(expected, problem);
        Assert.DoesNotContain('\n', problem!);
    }

    [Fact]
    public void The_game_refuses_a_damaged_recording_and_one_that_starts_a_level_that_does_not_exist_with_exit_2()
    {
        string text = Drive().ToText();
        // The end line is "end ", 64 hex digits and a newline, 69 characters. Cutting 30 leaves
        // the mark and 35 digits, so a partly written digest must count as truncation and not as a
        // wrong checksum.
        File.WriteAllText(PathOf("cut.replay"), text[..(text.Length - 30)]);
        var cut = Game("--replay", PathOf("cut.replay"));
        Assert.Equal(2, cut.Code);
        // Compared as a whole, so any further line in the error output would fail the test too.
        Assert.Equal($"dockyardhaul: replay '{PathOf("cut.replay")}' refused: the file is truncated (it does not end with its end line)", cut.Errors);

        // The text is signed again so that it parses; the refusal then has to come from starting
        // level 99.
        File.WriteAllText(PathOf("level.replay"), Resign(text.Replace("start level 1 vehicle 1", "start level 99 vehicle 1")));
        var level = Game("--replay", PathOf("level.replay"));
        Assert.Equal(2, level.Code);
        // Both refused runs used this data folder, so a store created by either would be found
        // here.
        Assert.False(File.Exists(Path.Combine(_dir, "data", Keel.Storage.PreferenceStore.FileName)), "a replay must not create or touch the player's store");
    }
}
