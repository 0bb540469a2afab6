namespace Keel.Timing;

/// <summary>
/// Frame and step timing. Frame time = real interval × time scale, capped at 1/3 s; physics advances in fixed
/// 0.02 s steps, as many as game time has accumulated (at most 16, enough for the 1/3 s cap).
/// </summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameTime = 1f / 3f;
    public const int MaxStepsPerFrame = 16;

    private float _timeScale = 1f;
    private float _frameDelta;
    private double _accumulator;

    /// <summary>Multiplies game time; 0 freezes physics, routines and delayed calls while frames keep running.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : 0f;
    }

    /// <summary>Frame time in game seconds; reads 0.02 inside a physics step.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : _frameDelta;
    public float FixedDeltaTime => FixedStep;
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real length of this frame in seconds, also while the game is suspended (overlays that time themselves use it).</summary>
    public float RealDeltaTime { get; internal set; }
    public double GameTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double FixedTime { get; private set; }
    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>How far drawing is between the last physics step and the next one (0..1).</summary>
    public float StepBlend => (float)(_accumulator / FixedStep);

    /// <summary>Starts a frame and returns how many physics steps it runs.</summary>
    internal int BeginFrame(double realSeconds)
    {
        if (!double.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        FrameCount++;
        UnscaledDeltaTime = (float)realSeconds;
        UnscaledTime += realSeconds;
        _frameDelta = (float)Math.Min(realSeconds * _timeScale, MaxFrameTime);
        GameTime += _frameDelta;
        if (_timeScale == 0f) return 0;
        _accumulator += _frameDelta;
        int steps = (int)((_accumulator + 1e-9) / FixedStep);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            _accumulator = 0;
        }
        else
        {
            _accumulator -= steps * (double)FixedStep;
            if (_accumulator < 0) _accumulator = 0;
        }
        return steps;
    }

    internal void CountStep()
    {
        FixedStepCount++;
        FixedTime += FixedStep;
    }
}
