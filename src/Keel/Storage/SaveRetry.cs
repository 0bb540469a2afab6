using Keel.Scenes;

namespace Keel.Storage;

/// <summary>
/// Keeps trying a store whose last save failed, at growing intervals of real time (1, 2, 4 … 30 s), and holds the
/// notice the player sees meanwhile: a session that is silently never saved would lose everything it earns.
/// </summary>
public sealed class SaveRetry
{
    public const string NoticePrefix = "Progress is not being saved: ";
    public const double FirstDelaySeconds = 1;
    public const double LongestDelaySeconds = 30;

    private readonly Runtime _runtime;
    private double _delay = FirstDelaySeconds;
    private double _waited;
    private string? _problem;

    public SaveRetry(Runtime runtime) => _runtime = runtime;

    /// <summary>The line to show on screen while the values are not on disk, else null.</summary>
    public string? Notice { get; private set; }

    /// <summary>Runs once per frame with the frame's real time.</summary>
    public void Tick(double realSeconds)
    {
        string? problem = _runtime.Prefs.SaveProblem;
        if (problem == null)
        {
            Reset();
            return;
        }
        _waited += realSeconds;
        if (_waited >= _delay)
        {
            _waited = 0;
            _delay = Math.Min(_delay * 2, LongestDelaySeconds);
            _runtime.Prefs.Save();
            problem = _runtime.Prefs.SaveProblem;
            if (problem == null)
            {
                Reset();
                return;
            }
        }
        if (problem != _problem) Notice = NoticePrefix + problem;
        _problem = problem;
    }

    private void Reset()
    {
        _delay = FirstDelaySeconds;
        _waited = 0;
        _problem = null;
        Notice = null;
    }
}
