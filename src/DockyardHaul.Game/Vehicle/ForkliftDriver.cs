using DockyardHaul.Content.Vehicles;
using DockyardHaul.Content.Yard;

namespace DockyardHaul.Vehicle;

/// <summary>
/// Loads crates onto a trailer with the fork-lift as a player does, through the driver's hands and the fork's
/// controls only. For each crate, which stands north of the trailer's deck with its pallet open to the south:
/// come round behind it facing south, creep in with the forks down until it sits over the tines, lift it above the
/// deck, carry it over the deck, lower it until the fork stops, back out and drop the forks. Then back into the
/// parking bay and wait there. Watches the crates, the deck and the bay as a player sees them.
/// </summary>
public sealed class ForkliftDriver(Runtime runtime, IDriverHands hands, IForkHands fork)
{
    public enum Stage { Staging, Approach, Lift, Carry, Lower, BackOff, ToBay, Parked }

    /// <summary>How far north of a crate the fork-lift lines up before driving in.</summary>
    private const float StageBehind = 9f;
    private const float BackOffTo = 5f;

    /// <summary>How far short of the deck's centre line a carried crate is set down: its runners clear of the far rail.</summary>
    private const float OverDeck = 0.4f;

    /// <summary>How far past the tines' middle (toward their tips) a crate sits when lifted, so that it reaches well onto the deck.</summary>
    private const float PickUpAhead = 0.35f;
    private float _blocked;
    private Vector2 _setDownAt;
    private int _retries;

    /// <summary>Times a crate came back with the forks and was carried onto the deck again.</summary>
    public int Retries => _retries;

    private readonly YardPath _path = new(hands);
    private Stage _stage = Stage.Staging;
    private int _crate;
    private bool _pathSet;
    private float _forkStill;
    private float _lastFork;
    private bool _first = true;

    public Stage Current => _stage;
    public int CratesPlaced => _crate;
    /// <summary>The last frame's decision, for the drive's trace (made when asked: a frame allocates nothing).</summary>
    public string Decision => _decided ? $"{_stage} crate {_crate} fork {_forkY:0.00} v {_velocity:0.000} gap {_gap:0.00}" : "";

    private bool _decided;
    private float _forkY, _velocity, _gap;

    /// <summary>
    /// One frame. <paramref name="crates"/> in loading order; <paramref name="deckCentre"/> a point on the deck's
    /// centre line under the crates' lane; <paramref name="deckTop"/> its height; <paramref name="bay"/> the parking
    /// bay while it is shown.
    /// </summary>
    public void Drive(CarController lifter, IReadOnlyList<Transform> crates, Vector2 deckCentre, float deckTop, Transform? bay)
    {
        float dt = runtime.Time.DeltaTime;
        float forkY = lifter.LiftObj!.Transform.LocalPosition.Y;
        _forkStill = MathF.Abs(forkY - _lastFork) < 0.0005f ? _forkStill + dt : 0f;
        _lastFork = forkY;
        bool up = false, down = false;
        var forward = YardPath.Heading(lifter);
        var arms = LoadingGround.Arms(lifter).Transform;
        var tines = YardPath.Flat(arms.Position) + forward * (VehicleBodies.TineLength / 2f);

        if (_crate >= crates.Count && _stage is not (Stage.ToBay or Stage.Parked)) _stage = bay != null ? Stage.ToBay : Stage.BackOff;
        var crate = _crate < crates.Count ? crates[_crate] : null;
        switch (_stage)
        {
            case Stage.Staging:
            {
                var c = YardPath.Flat(crate!.Position);
                var stage = c + new Vector2(0f, StageBehind);
                if (!_pathSet)
                {
                    var p = YardPath.Flat(lifter.Transform.Position);
                    // From the spawn (facing east) a forward right-hand curve; after a crate, backwards round to the next lane.
                    if (_first) _path.Follow(lifter, [new(stage.X - 3f, p.Y), new(stage.X - 0.8f, p.Y - 1f), new(stage.X, stage.Y + 1.5f), stage], reverse: false, pace: 2.5f);
                    else _path.Follow(lifter, [new(p.X, p.Y + 1.5f), new(stage.X, stage.Y - 2.5f), stage + new Vector2(0f, 1.5f)], reverse: true, pace: 1.5f);
                    _pathSet = true;
                }
                down = forkY > CarController.ForkBottom + 0.02f;
                if (_path.Drive(lifter, 0.4f)) Next(Stage.Approach);
                break;
            }
            case Stage.Approach:
            {
                var c = YardPath.Flat(crate!.Position);
                if (!_pathSet) { _path.Follow(lifter, [new(c.X, c.Y + 0.5f)], reverse: false, pace: 1f); _pathSet = true; }
                float gap = Vector2.Dot(c - tines, forward);
                down = forkY > CarController.ForkBottom + 0.02f;
                if (gap > PickUpAhead) _path.Drive(lifter, 0f);
                else
                {
                    _path.Stop(lifter);
                    if (MathF.Abs(lifter.velocity) < 0.05f) Next(Stage.Lift);
                }
                break;
            }
            case Stage.Lift:
                _path.Stop(lifter);
                up = forkY < CarryOver(deckTop, lifter);
                if (!up) Next(Stage.Carry);
                break;
            case Stage.Carry:
            {
                var c = YardPath.Flat(crate!.Position);
                if (!_pathSet) { _path.Follow(lifter, [new(c.X, deckCentre.Y + 2f)], reverse: false, pace: 0.8f); _pathSet = true; }
                // The mast stops short of the deck's edge, so the crate goes down on the near half of the deck.
                var target = deckCentre - forward * OverDeck;
                float gap = Vector2.Dot(target - c, forward);
                _blocked = lifter.speed < 0.05f ? _blocked + dt : 0f;
                if (gap > 0.05f && _blocked < 2f) _path.Drive(lifter, 0f);
                else
                {
                    _path.Stop(lifter);
                    if (MathF.Abs(lifter.velocity) < 0.05f) Next(Stage.Lower);
                }
                break;
            }
            case Stage.Lower:
                _path.Stop(lifter);
                down = true;
                // The fork stops by itself on the trailer's rails; otherwise go down until the tines are well under the deck.
                if (_forkStill > 0.5f || forkY < SetDown(deckTop, lifter))
                {
                    _setDownAt = YardPath.Flat(crate!.Position);
                    Next(Stage.BackOff);
                }
                break;
            case Stage.BackOff:
            {
                var p = YardPath.Flat(lifter.Transform.Position);
                if (!_pathSet) { _path.Follow(lifter, [new(p.X, deckCentre.Y + BackOffTo + 2.6f)], reverse: true, pace: 0.6f); _pathSet = true; }
                // A crate that comes along with the forks is still on them: stop, lower further and try again.
                if (crate != null && Vector2.Distance(YardPath.Flat(crate.Position), _setDownAt) > 0.12f && p.Y < deckCentre.Y + BackOffTo)
                {
                    _path.Stop(lifter);
                    if (MathF.Abs(lifter.velocity) < 0.05f)
                    {
                        Next(Stage.Carry);
                        _retries++;
                    }
                    break;
                }
                // Lowering only once the tines are out from under the crate.
                down = p.Y > deckCentre.Y + BackOffTo && forkY > CarController.ForkBottom + 0.02f;
                // With every crate set down the fork-lift waits here for the bay to show.
                if (_path.Drive(lifter, 0.3f) && !down && crate != null)
                {
                    _crate++;
                    Next(_crate < crates.Count ? Stage.Staging : bay != null ? Stage.ToBay : Stage.BackOff);
                }
                break;
            }
            case Stage.ToBay:
            {
                var b = YardPath.Flat(bay!.Position);
                if (!_pathSet)
                {
                    var p = YardPath.Flat(lifter.Transform.Position);
                    _path.Follow(lifter, [new(p.X, p.Y + 1.5f), new(b.X, b.Y - 2.5f), b + new Vector2(0f, 0.2f)], reverse: true, pace: 1.2f);
                    _pathSet = true;
                }
                down = forkY > CarController.ForkBottom + 0.02f;
                if (_path.Drive(lifter, 0.25f)) Next(Stage.Parked);
                break;
            }
            case Stage.Parked:
                _path.Stop(lifter);
                break;
        }
        fork.Fork(up, down);
        (_decided, _forkY, _velocity) = (true, forkY, lifter.velocity);
        _gap = Vector2.Dot(crate != null ? YardPath.Flat(crate.Position) - tines : Vector2.Zero, forward);
    }

    /// <summary>Fork height that carries a crate's runners clear over the trailer's rails.</summary>
    private static float CarryOver(float deckTop, CarController lifter) =>
        deckTop - lifter.Transform.Position.Y + 0.15f + Crate.RunnerHeight - VehicleBodies.TineY - VehicleBodies.TineThickness / 2f;

    /// <summary>Fork height with the tines well under a deck that rests on the trailer.</summary>
    private static float SetDown(float deckTop, CarController lifter) =>
        deckTop - lifter.Transform.Position.Y + Crate.RunnerHeight - VehicleBodies.TineY - 0.03f - 0.1f;

    private void Next(Stage stage)
    {
        if (_stage == Stage.Staging) _first = false;
        _stage = stage;
        _pathSet = false;
        _forkStill = 0f;
        _blocked = 0f;
    }

    public void LetGo()
    {
        fork.Fork(false, false);
        hands.LetGo();
    }
}
