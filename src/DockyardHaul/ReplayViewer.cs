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
/// it was, in the main menu), fast-forwarded to the level, then shown frame by frame. Space pauses, 1, 2 and 4 set
/// the speed, C changes the camera view, Escape goes back to the list. Each shown frame runs one, two or four of
/// the recorded frames and draws the last; a paused replay is drawn without running anything. It is heard at the
/// watcher's own volumes (not the recorded ones) and falls silent while paused.
/// </summary>
public sealed class ReplayViewer : IInputTap, IDisposable
{
    private const int FastForwardLimit = 60 * 60 * 10;

    private readonly ReplayPlayer _player;
    private readonly InputState _keys = new();
    private readonly Label _caption;
    private readonly string _name;
    private readonly AudioMixer? _listener;
    private bool _viewPressed;
    private string _shown = "";

    private ReplayViewer(Runtime runtime, ReplayPlayer player, string name, AudioMixer? listener)
    {
        Runtime = runtime;
        _player = player;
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

    /// <summary>True once Escape was pressed: the program goes back to the player's game.</summary>
    public bool Closed { get; private set; }

    /// <summary>
    /// Builds the replay's runtime with <paramref name="create"/> and fast-forwards it to the level; it is heard at
    /// the volumes of <paramref name="listener"/> (the watcher's game), when given.
    /// </summary>
    public static ReplayViewer Open(Func<ReplayFile, (Runtime Runtime, ReplayPlayer Player)> create, ReplayFile file, string name, AudioMixer? listener = null)
    {
        var (runtime, player) = create(file);
        player.QuitAtEnd = false;
        return new ReplayViewer(runtime, player, name, listener);
    }

    /// <summary>One shown frame: reads the viewer's keys with <paramref name="poll"/>, then runs and draws the replay.</summary>
    public void ShowFrame(double realSeconds, Action<InputState> poll)
    {
        poll(_keys);
        // On the release: a back key still held would reach the menu too and close the list the replay came from.
        if (_before[(int)Key.Escape] && !_keys.GetKey(Key.Escape)) Closed = true;
        if (Pressed(Key.Space)) Paused = !Paused;
        if (Pressed(Key.Digit1)) Speed = 1;
        if (Pressed(Key.Digit2)) Speed = 2;
        if (Pressed(Key.Digit4)) Speed = 4;
        if (Pressed(Key.C)) _viewPressed = true;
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

    private readonly bool[] _before = new bool[(int)Key.Count];

    private bool Pressed(Key k) => _keys.GetKey(k) && !_before[(int)k];

    private void CopyHeld()
    {
        for (int k = 0; k < (int)Key.Count; k++) _before[k] = _keys.GetKey((Key)k);
    }

    private void UpdateCaption()
    {
        string state = _player.Difference != null ? "DIFFERS FROM THE RECORDING"
            : _player.Stopped ? "END" : Paused ? "PAUSED" : "PLAYING x" + Speed;
        string text = $"REPLAY {ReplayList.Caption(_name)}   {state}   Space pause   1 / 2 / 4 speed   C view   Esc back";
        if (text == _shown) return;
        _shown = text;
        _caption.Text = text;
    }

    public double Frame(Runtime runtime, double realSeconds)
    {
        double seconds = _player.Frame(runtime, realSeconds);
        if (_viewPressed)
        {
            // The camera's view key, on top of what was recorded: the view is the viewer's to choose.
            runtime.Input.SetKey(Key.C, true);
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
