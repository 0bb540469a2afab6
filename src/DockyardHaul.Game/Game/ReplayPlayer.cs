using System.Globalization;
using Keel.Input;

namespace DockyardHaul.Game;

/// <summary>
/// Plays a <see cref="ReplayFile"/> back: each frame gets the recorded input (whatever the devices say) and the
/// recorded length. Where the recording holds state hashes they are compared before the frame runs; the first
/// difference stops the replay with one line naming the frame and the parts that differ.
/// </summary>
public sealed class ReplayPlayer(ReplayFile file) : IInputTap
{
    /// <summary>Frames between two state checks (one a second at 60 frames a second).</summary>
    public const int CheckEvery = 60;

    private readonly RunHashes _hashes = new();
    private readonly ulong[] _now = new ulong[RunHashes.Names.Length];
    private int _frame, _length, _input, _check;

    public ReplayFile File => file;

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => _frame;

    /// <summary>Hash checks passed so far.</summary>
    public int ChecksPassed { get; private set; }

    /// <summary>The line naming the first difference; null while the run follows the recording.</summary>
    public string? Difference { get; private set; }

    /// <summary>True once every frame has been played.</summary>
    public bool Finished => _frame >= file.FrameCount;

    /// <summary>True when the replay cannot go on: it ended or it differed.</summary>
    public bool Stopped => Finished || Difference != null;

    public double Frame(Runtime runtime, double realSeconds)
    {
        if (Stopped)
        {
            // Past the end the game stands still: no input, no time.
            runtime.Input.ReleaseAll();
            return 0;
        }
        Check(runtime, _frame);
        while (_length + 1 < file.Lengths.Count && file.Lengths[_length + 1].Frame <= _frame) _length++;
        while (_input + 1 < file.Inputs.Count && file.Inputs[_input + 1].Frame <= _frame) _input++;
        file.Inputs[_input].Input.ApplyTo(runtime.Input);
        // Recorded without a window, ads close themselves; with one, the recorded clicks close them.
        runtime.Headless = file.Headless;
        _frame++;
        if (Stopped) runtime.Platform.Quit();
        return file.Lengths[_length].Seconds;
    }

    /// <summary>Compares the state the last frame left with the recording's final hashes.</summary>
    public void CheckEnd(Runtime runtime)
    {
        if (Difference == null && Finished) Check(runtime, file.FrameCount);
    }

    private void Check(Runtime runtime, int frame)
    {
        while (_check < file.Checks.Count && file.Checks[_check].Frame < frame) _check++;
        if (_check >= file.Checks.Count || file.Checks[_check].Frame != frame) return;
        var recorded = file.Checks[_check].Hashes;
        _hashes.Compute(runtime, _now);
        var differing = new List<string>();
        for (int k = 0; k < _now.Length; k++)
            if (_now[k] != recorded[k]) differing.Add(RunHashes.Names[k]);
        if (differing.Count == 0)
        {
            ChecksPassed++;
            return;
        }
        Difference = string.Create(CultureInfo.InvariantCulture,
            $"replay differs at frame {frame}: {string.Join(", ", differing)} (game time {runtime.Time.GameTime:0.00} s)");
        runtime.Platform.Quit();
    }
}
