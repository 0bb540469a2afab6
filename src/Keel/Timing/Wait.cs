namespace Keel.Timing;

/// <summary>What a routine can yield: null (next frame), a <see cref="Wait"/> in game seconds, or a load operation.</summary>
public sealed class Wait
{
    private static readonly Wait NextFrame = new(0f);

    private Wait(float seconds) => Duration = seconds;

    public float Duration { get; }

    /// <summary>Waits this many seconds of game time (held while the time scale is 0). 0 resumes next frame.</summary>
    public static Wait Seconds(float seconds) => seconds <= 0f ? NextFrame : new Wait(seconds);

    public static Wait Frame => NextFrame;
}

/// <summary>Anything a routine can wait for that finishes on its own (a background scene load, for one).</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}
