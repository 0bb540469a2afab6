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
    private InputFrame? _last;
    private float _lastSeconds = float.NaN;
    private int _frame;

    public ReplayFile File => file;

    public double Frame(Runtime runtime, double realSeconds)
    {
        if (_frame % ReplayPlayer.CheckEvery == 0) file.Checks.Add((_frame, Hash(runtime)));
        float seconds = (float)realSeconds;
        if (BitConverter.SingleToUInt32Bits(seconds) != BitConverter.SingleToUInt32Bits(_lastSeconds))
        {
            file.Lengths.Add((_frame, seconds));
            _lastSeconds = seconds;
        }
        var input = new InputFrame();
        input.Capture(runtime.Input);
        if (!input.Equals(_last))
        {
            file.Inputs.Add((_frame, input));
            _last = input;
        }
        _frame++;
        // The frame runs exactly the length written down, so a replay's steps fall where these did.
        return seconds;
    }

    /// <summary>Closes the recording with the frame count and the state the last frame left.</summary>
    public ReplayFile Finish(Runtime runtime)
    {
        file.FrameCount = _frame;
        if (_frame > 0 && (file.Checks.Count == 0 || file.Checks[^1].Frame != _frame)) file.Checks.Add((_frame, Hash(runtime)));
        return file;
    }

    private ulong[] Hash(Runtime runtime)
    {
        var values = new ulong[RunHashes.Names.Length];
        _hashes.Compute(runtime, values);
        return values;
    }
}
