using Keel.Scenes;

namespace Keel.Physics;

/// <summary>
/// Keeps bad numbers (NaN, infinities, out-of-range values) out of the simulation. A refused input writes one
/// warning line; the same input stays quiet while it keeps being refused, so a script that sets it every step
/// does not flood the log, and speaks again after a good value was accepted.
/// </summary>
internal sealed class NumberGuard
{
    private readonly List<string> _refusing = new(2);

    public bool Accept<T>(Component owner, string what, bool ok, T value)
    {
        if (ok)
        {
            if (_refusing.Count > 0) _refusing.Remove(what);
            return true;
        }
        if (!_refusing.Contains(what))
        {
            _refusing.Add(what);
            owner.Runtime.Log.Warning($"{owner.GetType().Name} on '{owner.Name}' refused {what} {value}");
        }
        return false;
    }
}
