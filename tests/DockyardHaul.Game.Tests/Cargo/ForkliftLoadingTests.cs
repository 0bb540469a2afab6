using DockyardHaul.Camera;
using DockyardHaul.Cargo;
using DockyardHaul.Content.Yard;
using DockyardHaul.Vehicle;
using Keel.Physics;

namespace DockyardHaul.Game.Tests.Cargo;

/// <summary>
/// The load watch, the crates' cargo items and the fork-lift's parking bay in level 5 as built, with the physics
/// delivering the contacts: crates are set on the deck or taken off it by hand instead of by fork-lift.
/// </summary>
public class ForkliftLoadingTests
{
    /// <summary>Level 5 from the moment the truck reaches the yard, with the fork-lift handed over.</summary>
    private sealed class Yard : IDisposable
    {
        public readonly TestGame Game = new(install: false, ads: false);
        public GamePlayController C = null!;
        public SceneObject Truck = null!, Lifter = null!;
        public LoadTrigger Watch = null!;
        public List<SceneObject> Crates = null!;
        public SceneObject Bay = null!;
        public PlayerArrowPointer Pointer = null!;

        public Yard()
        {
            GameSetup.Install(Game.Runtime);
            Game.Prefs.SetInt(UserData.UnlockedLevelKey, 5);
            Assert.True(DirectStart.Apply(Game.Runtime, 5, 2));
            Game.Frames(2);
            C = Game.Runtime.FindWithTag(GameMannager.GameControllerTag)!.GetComponent<GamePlayController>()!;
            Truck = C.PlayerMain!;
            var level = C.Levels[4];
            // The truck drives onto the yard finish: the loading area appears and the fork-lift takes over after the fade.
            Truck.Transform.SetWorldPose(level.Objectives[0].FinishPoint!.Transform.Position - new Vector3(8f, 2.5f, 0f), Rotation.Euler(0, 90, 0));
            Game.Seconds(DockyardHaul.Content.Hud.ScreenFader.FadeSeconds + 0.5);
            Lifter = C.Player[checker.ForkLiftRecord].PlayerOBJ!;
            Assert.True(Lifter.ActiveSelf, "the fork-lift was not handed over");
            Watch = level.LevelObj!.GetComponentInChildren<LoadTrigger>()!;
            Crates = level.LevelObj.GetComponentsInChildren<arrowRef>(includeInactive: true).Select(a => a.Object).OrderBy(o => o.Transform.Position.X).ToList();
            Bay = level.LevelObj.Transform.FindDeep(ForkliftYard.BayName)!.Object;
            Pointer = C.PointingArrow!.GetComponent<PlayerArrowPointer>()!;
        }

        /// <summary>
        /// Sets crate <paramref name="k"/> down on the deck, in its own lane, and lets it settle; it counts as held, as
        /// the forks around it would have made it on the way.
        /// </summary>
        public void OnDeck(int k)
        {
            Crates[k].GetComponent<arrowRef>()!.holding = true;
            var deck = Watch.Transform.Position;
            float deckTop = deck.Y - Watch.GetComponent<BoxCollider>()!.Size.Y / 2f - DockyardHaul.Content.Vehicles.TrailerFactory.LoadVolumeLift;
            Crates[k].Transform.SetWorldPose(new Vector3(Crates[k].Transform.Position.X, deckTop + 0.01f, deck.Z + 0.3f), Quaternion.Identity);
            Game.Seconds(0.5);
        }

        /// <summary>Crate <paramref name="k"/> slides off onto the yard beside the trailer.</summary>
        public void OffDeck(int k)
        {
            var at = Crates[k].Transform.Position;
            Crates[k].Transform.SetWorldPose(new Vector3(at.X, 0.02f, 6f), Quaternion.Identity);
            Game.Seconds(0.5);
        }

        public string Counter => Watch.LoadableObjectsText!.Text;

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_counter_follows_the_crates_and_a_crate_off_before_parking_takes_the_bay_away_until_it_is_back()
    {
        using var y = new Yard();
        Assert.Equal("0/3", y.Counter);
        Assert.False(y.Bay.ActiveSelf);

        y.OnDeck(0);
        y.OnDeck(1);
        Assert.Equal("2/3", y.Counter);
        Assert.False(y.Bay.ActiveSelf);
        Assert.False(y.Crates[0].Indicator().ActiveSelf);

        y.OnDeck(2);
        Assert.Equal("3/3", y.Counter);
        Assert.True(y.Bay.ActiveSelf);
        Assert.True(y.Bay.GetComponent<checker>()!.FogLifterParking);
        Assert.False(y.Watch.LoadableObjectsTextOBJ!.ActiveSelf);
        y.Game.Seconds(1.2);
        Assert.True(y.Pointer.stopLooking);
        Assert.Same(y.Bay.Transform, y.Pointer.Target);
        int completions = y.Watch.Completions;

        y.OffDeck(1);
        Assert.Equal("2/3", y.Counter);
        Assert.False(y.Bay.ActiveSelf);
        Assert.False(y.Bay.GetComponent<checker>()!.FogLifterParking);
        Assert.True(y.Watch.LoadableObjectsTextOBJ!.ActiveSelf);
        Assert.True(y.Crates[1].Indicator().ActiveSelf);
        // Off the trailer, the crate is the next one to fetch: the pointer shows it.
        Assert.Same(y.Crates[1].Transform, y.Pointer.Target);

        y.OnDeck(1);
        Assert.Equal("3/3", y.Counter);
        Assert.Equal(completions + 1, y.Watch.Completions);
        Assert.True(y.Bay.ActiveSelf);
        y.Game.Seconds(1.2);
        Assert.Same(y.Bay.Transform, y.Pointer.Target);
        Assert.Empty(y.Game.Errors);
    }

    [Fact]
    public void Parking_the_fork_lift_hands_the_truck_back_at_rest_in_the_follow_view_and_confirms_the_loading()
    {
        using var y = new Yard();
        for (int k = 0; k < 3; k++) y.OnDeck(k);
        var camera = y.C.MainCamera!.GetComponent<BikeCamera>()!;
        camera.Switch = 2;

        y.Lifter.Transform.SetWorldPose(y.Bay.Transform.Position - new Vector3(0f, 1.5f, 0f), y.Bay.Transform.Rotation);
        y.Game.Seconds(3.5);

        Assert.False(y.Lifter.ActiveSelf);
        Assert.True(y.Truck.ActiveSelf);
        Assert.True(y.Truck.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
        Assert.Equal(0, camera.Switch);
        Assert.True(camera.target!.IsChildOf(y.Truck.Transform));
        Assert.Same(y.Truck.GetComponent<CarController>()!.cameraSwitchView, camera.cameraSwitchView);
        Assert.Same(y.Truck.Transform, y.C.SmallMiniMap!.Target);
        Assert.True(y.Watch.Loaded);
        Assert.False(y.Bay.ActiveSelf);
        Assert.Empty(y.Game.Errors);
    }

    /// <summary>G resets the vehicle driven, and the coupling note (or the way to the hitch in its place) shows only while the truck is.</summary>
    [Fact]
    public void The_reset_key_and_the_coupling_note_follow_the_hand_over_to_the_fork_lift_and_back()
    {
        using var y = new Yard();
        var camera = y.C.MainCamera!.GetComponent<BikeCamera>()!;
        var hud = y.Game.Runtime.Find("HudCanvas")!.Transform;
        var (prompt, guide) = (hud.FindDeep("CouplingPrompt")!.Object, hud.FindDeep("CouplingGuide")!.Object);
        Assert.Same(y.Lifter.GetComponent<CarController>(), camera.CarControllerScript);
        Assert.True(camera.target!.IsChildOf(y.Lifter.Transform));
        Assert.False(prompt.ActiveSelf || guide.ActiveSelf);
        Assert.Equal((true, false), Reset(y, camera));

        for (int k = 0; k < 3; k++) y.OnDeck(k);
        checker.HandBack(y.Game.Runtime, y.C, y.Watch.trailer, y.Watch);
        y.Game.Seconds(2.5);
        Assert.Same(y.Truck.GetComponent<CarController>(), camera.CarControllerScript);
        Assert.True(prompt.ActiveSelf ^ guide.ActiveSelf);
        Assert.Equal((false, true), Reset(y, camera));
    }

    /// <summary>Presses G once; whether the fork-lift and the truck were moved by it.</summary>
    private static (bool Lifter, bool Truck) Reset(Yard y, BikeCamera camera)
    {
        y.Game.Seconds(BikeCamera.ResetCooldown);
        var lifter = y.Lifter.Transform.Position;
        var truck = y.Truck.Transform.Position;
        y.Game.Runtime.Input.SetKey(Keel.Input.Key.G, true);
        y.Game.Frames(1);
        y.Game.Runtime.Input.SetKey(Keel.Input.Key.G, false);
        y.Game.Frames(1);
        return (Vector3.Distance(lifter, y.Lifter.Transform.Position) > 0.5f, Vector3.Distance(truck, y.Truck.Transform.Position) > 0.5f);
    }

    [Fact]
    public void Once_the_loading_is_confirmed_a_crate_off_the_trailer_loses_the_level_once()
    {
        using var y = new Yard();
        for (int k = 0; k < 3; k++) y.OnDeck(k);
        y.Watch.Loaded = true;

        y.OffDeck(0);
        Assert.Equal(LevelOutcome.Lost, y.C.Outcome);
        Assert.Equal(1, y.C.LossReason);
        y.OffDeck(2);
        Assert.Equal(0, y.Game.Count("GameLoose Is Called Multiple Times"));
        Assert.Equal("3/3", y.Counter);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crate_pushed_out_of_the_world_is_lost_once_and_leaves_the_count_right(bool counted)
    {
        using var y = new Yard();
        if (counted) y.OnDeck(0);

        y.Crates[0].Transform.Position = new Vector3(220f, -30f, 260f);
        y.Game.Seconds(1);

        Assert.False(y.Crates[0].ActiveSelf);
        Assert.Equal(LevelOutcome.Lost, y.C.Outcome);
        Assert.Equal(1, y.C.LossReason);
        Assert.Equal("0/3", y.Counter);
        Assert.Single(y.Game.Lines, l => l.Text.Contains("fell out of the world"));
    }
}

internal static class CrateParts
{
    public static SceneObject Indicator(this SceneObject crate) => crate.GetComponent<arrowRef>()!.indicator!;
}
