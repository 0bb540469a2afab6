using DockyardHaul.Content;
using DockyardHaul.Content.Ui;
using DockyardHaul.Game;
using Keel.Audio;
using Keel.Input;
using Keel.Scenes;
using System.Numerics;
using DockyardHaul.Frontend;
using Keel.UI;

namespace DockyardHaul.App;

/// <summary>
/// Watching a saved replay in the window: the replay runs in a runtime of its own (the player's game waits where
/// it was, in the main menu), fast-forwarded to the level, then shown frame by frame. The player's replay keys
/// (Space pauses, 1, 2 and 4 set the speed, C changes the camera view, by default) steer it; Escape (or a gamepad's start) goes back to the
/// list. Each shown frame runs one, two or four of the recorded frames and draws the last; a paused replay is drawn
/// without running anything. It is heard at the watcher's own volumes (not the recorded ones) and falls silent
/// while paused.
/// </summary>
public sealed class ReplayViewer : IInputTap, IDisposable
{
    private const int FastForwardLimit = 60 * 60 * 10;

    private static readonly GameAction[] Keys =
        [GameAction.ReplayPause, GameAction.ReplaySpeed1, GameAction.ReplaySpeed2, GameAction.ReplaySpeed4, GameAction.ReplayView];

    private readonly ReplayPlayer _player;
    private readonly PlayerControls _controls;
    private readonly bool[] _heldBefore = new bool[Keys.Length];
    private readonly InputState _keys = new();
    private readonly Label _caption;
    private readonly string _name;
    private readonly AudioMixer? _listener;
    private bool _viewPressed;
    private string _shownState = "";
    private int _shownVersion = -1;

    private ReplayViewer(Runtime runtime, ReplayPlayer player, string name, PlayerControls controls, AudioMixer? listener)
    {
        Runtime = runtime;
        _player = player;
        _controls = controls;
        _name = name;
        _listener = listener;
        runtime.InputTap = this;
        // Up to the level without drawing: the menus the player went through on the way are not worth watching.
        for (int i = 0; i < FastForwardLimit && runtime.Scenes.ActiveIndex != SceneCatalog.Gameplay && !player.Stopped; i++)
            runtime.Frame(1.0 / 60.0);
        var canvas = UiKit.Canvas(runtime, "ReplayViewerCanvas", sortOrder: 40);
        canvas.KeepAcrossLoads();
        UiKit.Panel(canvas.Transform, "ReplayViewerBand", UiKit.Bottom, new Vector2(0, 12), new Vector2(900, 44), Theme.PanelDark, 10f);
        _caption = UiKit.Label(canvas.Transform, "ReplayViewerCaption", "", UiKit.Bottom, new Vector2(0, 14), new Vector2(880, 40), 22f, Theme.Text);
    }

    /// <summary>The runtime the replay plays in.</summary>
    public Runtime Runtime { get; }

    /// <summary>Recorded frames run so far, fast-forward included.</summary>
    public int FramesPlayed => _player.FramesPlayed;

    public bool Paused { get; private set; }
    public int Speed { get; private set; } = 1;

    /// <summary>True once Escape or start was pressed: the program goes back to the player's game.</summary>
    public bool Closed { get; private set; }

    /// <summary>
    /// Builds the replay's runtime with <paramref name="create"/> and fast-forwards it to the level; the viewer's keys
    /// are the player's (<paramref name="controls"/>), not the recording's, and it is heard at the volumes of
    /// <paramref name="listener"/> (the watcher's game), when given.
    /// </summary>
    public static ReplayViewer Open(Func<ReplayFile, (Runtime Runtime, ReplayPlayer Player)> create, ReplayFile file, string name, PlayerControls controls, AudioMixer? listener = null)
    {
        var (runtime, player) = create(file);
        player.QuitAtEnd = false;
        return new ReplayViewer(runtime, player, name, controls, listener);
    }

    /// <summary>One shown frame: reads the viewer's keys with <paramref name="poll"/>, then runs and draws the replay.</summary>
    public void ShowFrame(double realSeconds, Action<InputState> poll)
    {
        poll(_keys);
        // On the release: a back key still held would reach the menu too and close the list the replay came from.
        if (_backBefore && !BackHeld()) Closed = true;
        if (Pressed(GameAction.ReplayPause)) Paused = !Paused;
        if (Pressed(GameAction.ReplaySpeed1)) Speed = 1;
        if (Pressed(GameAction.ReplaySpeed2)) Speed = 2;
        if (Pressed(GameAction.ReplaySpeed4)) Speed = 4;
        if (Pressed(GameAction.ReplayView)) _viewPressed = true;
        UpdateCaption();
        var renderer = Runtime.Renderer;
        if (Paused || _player.Stopped)
        {
            renderer?.Render(Runtime);
        }
        else
        {
            // Only the last of the frames run is drawn.
            Runtime.Renderer = null;
            for (int i = 0; i < Speed - 1 && !_player.Stopped; i++) Runtime.Frame(realSeconds);
            Runtime.Renderer = renderer;
            Runtime.Frame(realSeconds);
        }
        CopyHeld();
        Hear();
    }

    // After the frames ran: a settings change the recording made must not set what the watcher hears.
    private void Hear()
    {
        if (_listener == null) return;
        var mixer = AudioMixer.Of(Runtime);
        mixer.CopyFrom(_listener);
        if (Paused) mixer.Muted = true;
    }

    private bool _backBefore;

    private bool BackHeld() => _keys.GetKey(BackKey.KeyboardKey) || (_keys.GamepadConnected && _keys.GetPadButton(PadButton.Start));

    private bool Held(int i) => ActionMap.HeldBy(_keys, _controls[Keys[i]]);

    /// <summary>Held now and not in the frame before: one press, one step.</summary>
    private bool Pressed(GameAction action)
    {
        int i = Array.IndexOf(Keys, action);
        return Held(i) && !_heldBefore[i];
    }

    private void CopyHeld()
    {
        _backBefore = BackHeld();
        for (int i = 0; i < Keys.Length; i++) _heldBefore[i] = Held(i);
    }

    private void UpdateCaption()
    {
        string state = _player.Difference != null ? "DIFFERS FROM THE RECORDING"
            : _player.Stopped ? "END" : Paused ? "PAUSED" : Speed switch { 1 => "PLAYING x1", 2 => "PLAYING x2", _ => "PLAYING x4" };
        if (state == _shownState && _controls.Map.Version == _shownVersion) return;
        _shownState = state;
        _shownVersion = _controls.Map.Version;
        string text = $"REPLAY {ReplayList.Caption(_name)}   {state}   " + _controls.Fill("[ReplayPause:1] pause   [ReplaySpeed1:1] / [ReplaySpeed2:1] / [ReplaySpeed4:1] speed   [ReplayView:1] view   Escape back");
        _caption.Text = text;
    }

    public double Frame(Runtime runtime, double realSeconds)
    {
        double seconds = _player.Frame(runtime, realSeconds);
        if (_viewPressed)
        {
            // The recording's own view key, on top of what was recorded: the view is the viewer's to choose.
            var view = PlayerControls.Of(runtime)[GameAction.ChangeView];
            runtime.Input.SetKey(view.Key != Key.None ? view.Key : view.AltKey, true);
            _viewPressed = false;
        }
        return seconds;
    }

    public void Dispose()
    {
        (Runtime.Simulation as IDisposable)?.Dispose();
        Runtime.Dispose();
    }
}
