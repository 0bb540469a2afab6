using Keel.Input;

namespace DockyardHaul.Game;

/// <summary>
/// Records a run into a <see cref="ReplayFile"/>: at the start of every frame, after the backends wrote the input
/// and before anything read it, the input and the frame's length when they changed, and every
/// <see cref="ReplayPlayer.CheckEvery"/> frames the state hashes. <see cref="Finish"/> adds the hashes of the
/// final state.
/// </summary>
public sealed class ReplayRecorder(ReplayFile file) : IInputTap
{
    private readonly RunHashes _hashes = new();
    private InputFrame _scratch = new();
    private InputFrame? _last;
    private string? _saveTo;
    private float _lastSeconds = float.NaN;
    private int _frame;

    public ReplayFile File => file;

    /// <summary>
    /// Gives the run's ad settings when the recording is first written, for a recording started before they were
    /// loaded (they are read once per run and do not change).
    /// </summary>
    public Func<string>? AdsSettingsLater { get; init; }

    private void FillAdsSettings()
    {
        if (file.AdsSettings.Length == 0 && AdsSettingsLater != null) file.AdsSettings = AdsSettingsLater();
    }

    /// <summary>Writes the recording so far to <paramref name="path"/> at the start of the next frame.</summary>
    public void SaveAtNextFrame(string path) => _saveTo = path;

    /// <summary>True from <see cref="SaveAtNextFrame"/> until that save was tried.</summary>
    public bool SavePending => _saveTo != null;

    /// <summary>The reason the last save failed; null when it worked.</summary>
    public string? SaveProblem { get; private set; }

    public double Frame(Runtime runtime, double realSeconds)
    {
        if (_saveTo != null) SaveSoFar(runtime);
        if (_frame % ReplayPlayer.CheckEvery == 0) file.Checks.Add((_frame, Hash(runtime)));
        float seconds = (float)realSeconds;
        if (BitConverter.SingleToUInt32Bits(seconds) != BitConverter.SingleToUInt32Bits(_lastSeconds))
        {
            file.Lengths.Add((_frame, seconds));
            _lastSeconds = seconds;
        }
        _scratch.Capture(runtime.Input);
        if (!_scratch.Equals(_last))
        {
            // Kept as the recording's; the next frame captures into a new one.
            file.Inputs.Add((_frame, _scratch));
            _last = _scratch;
            _scratch = new InputFrame();
        }
        _frame++;
        // The frame runs exactly the length written down, so a replay's steps fall where these did.
        return seconds;
    }

    /// <summary>Closes the recording with the frame count and the state the last frame left.</summary>
    public ReplayFile Finish(Runtime runtime)
    {
        FillAdsSettings();
        file.FrameCount = _frame;
        if (_frame > 0 && (file.Checks.Count == 0 || file.Checks[^1].Frame != _frame)) file.Checks.Add((_frame, Hash(runtime)));
        return file;
    }

    // Every frame so far, closed by the state they left; the recording itself goes on.
    private void SaveSoFar(Runtime runtime)
    {
        string path = _saveTo!;
        _saveTo = null;
        FillAdsSettings();
        int frames = file.FrameCount;
        bool added = _frame > 0 && (file.Checks.Count == 0 || file.Checks[^1].Frame != _frame);
        if (added) file.Checks.Add((_frame, Hash(runtime)));
        file.FrameCount = _frame;
        try
        {
            file.Save(path);
            SaveProblem = null;
            runtime.Log.Info($"Replay saved as '{path}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveProblem = e.Message;
            runtime.Log.Error($"Replay '{path}' could not be saved: {e.Message}");
        }
        finally
        {
            file.FrameCount = frames;
            // The check at this frame is taken again as the frame starts; the recording must not hold it twice.
            if (added && _frame % ReplayPlayer.CheckEvery == 0) file.Checks.RemoveAt(file.Checks.Count - 1);
        }
    }

    private ulong[] Hash(Runtime runtime)
    {
        var values = new ulong[RunHashes.Names.Length];
        _hashes.Compute(runtime, values);
        return values;
    }
}
