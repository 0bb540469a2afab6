using Keel.Diagnostics;

namespace DockyardHaul.Ads.Networks;

/// <summary>
/// A network's pending events, delivered on the frame thread when a pump behaviour calls <see cref="Pump"/> in its
/// update. Delays count real seconds (networks load in the background, also while the game is suspended). An event
/// posted while events are being delivered waits for the next pump, so a handler that reloads cannot spin a frame.
/// </summary>
public sealed class AdEventQueue
{
    private readonly List<Pending> _pending = new();
    private double _now;
    private long _sequence;
    private int _pump;
    private long _lastFrame = -1;

    public int Count => _pending.Count;

    public void Post(double delaySeconds, Action deliver)
    {
        var p = new Pending(_now + Math.Max(0, delaySeconds), _sequence++, _pump, deliver);
        int i = _pending.Count;
        while (i > 0 && _pending[i - 1].Due > p.Due) i--;
        _pending.Insert(i, p);
    }

    /// <summary>Advances the queue's clock and delivers what is due; runs at most once per frame whoever calls it.</summary>
    public void Pump(Runtime runtime)
    {
        long frame = runtime.Time.FrameCount;
        if (frame == _lastFrame) return;
        _lastFrame = frame;
        Advance(runtime.Time.RealDeltaTime, runtime.Log);
    }

    internal void Advance(double realSeconds, Log log)
    {
        _pump++;
        _now += realSeconds;
        int i = 0;
        while (i < _pending.Count)
        {
            var p = _pending[i];
            if (p.Due > _now + 1e-9) break;
            if (p.Pump >= _pump) { i++; continue; }
            _pending.RemoveAt(i);
            try { p.Deliver(); }
            catch (Exception e) { log.Error($"Ad network event handler failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    private readonly record struct Pending(double Due, long Sequence, int Pump, Action Deliver);
}

/// <summary>Delivers the queued events of the networks that have no dispatcher of their own, once per frame.</summary>
public sealed class AdEventPump : Behaviour
{
    internal AdEventQueue? Queue;

    protected override void Update() => Queue?.Pump(Runtime);
}
