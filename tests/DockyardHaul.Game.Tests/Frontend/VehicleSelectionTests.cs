/*
 * Drives the PlayerSelection controller of scene 3 through browsing, buying, confirming and
 * leaving. Open stores the coin balance, loads the scene and runs one frame, so other preferences
 * and session values that a test depends on are set before it is called. Tests then call Next or
 * PurchasePlayer, click a button or hold a key, and compare the interface with UserData, the
 * preferences and the GameMannager session. Trucks are counted from 0 in Players and Current but
 * from 1 in the session's CurrentPlayer and in the PlayerNLock keys.
 */
using DockyardHaul.Frontend;
using Keel.Input;
using Keel.UI;

namespace DockyardHaul.Game.Tests.Frontend;

/// <summary>Showing, buying and confirming trucks, on the real vehicle selection scene.</summary>
public class VehicleSelectionTests
{
    private static PlayerSelection Open(TestGame game, int coins = 0)
    {
        // Stored before the scene loads, so that the balance is already there when the selection
        // starts.
        game.Prefs.SetInt("Coins", coins);
        game.Runtime.Scenes.LoadNow(3);
        game.Frames(1);
        return game.Runtime.FindObjectOfType<PlayerSelection>()!;
    }

    /// <summary>
    /// Needs all three signs at once: lock image shown, play button disabled, purchase button
    /// shown.
    /// </summary>
    private static bool Locked(PlayerSelection s) =>
        s.SelectionUI.LockImage!.ActiveSelf && !s.SelectionUI.PlayButton!.Interactable && s.SelectionUI.PurchaseButton!.ActiveSelf;

    /// <summary>
    /// Not the plain opposite of Locked: an interface that is only half updated satisfies neither,
    /// so asserting either one true catches it.
    /// </summary>
    private static bool Unlocked(PlayerSelection s) =>
        !s.SelectionUI.LockImage!.ActiveSelf && s.SelectionUI.PlayButton!.Interactable && !s.SelectionUI.PurchaseButton!.ActiveSelf;

    /// <summary>
    /// Valid session numbers are 1 to 3. 0 gives index -1, 4 gives index 3, one past the last
    /// truck, and int.MinValue wraps round to 2147483647 when 1 is taken away.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(int.MinValue)]
    public void A_session_truck_outside_the_selection_shows_the_first_with_one_error_line(int truck)
    {
        using var game = new TestGame();
        var session = GameMannager.Instance;
        session.CurrentPlayer = truck;
        // Marks a return from gameplay; the session's truck number is what the selection then
        // tries to show.
        session.GameSession = 1;
        var s = Open(game);
        Assert.Equal(0, s.Current);
        Assert.True(s.Players[0].PlayerObject!.ActiveSelf);
        Assert.Equal(s.Players[0].PlayerName, s.SelectionUI.Name!.Text);
        // The unchecked subtraction keeps the wrapped value for int.MinValue even in a build that
        // checks overflow, so the expected text matches the logged index.
        Assert.StartsWith($"Truck index {unchecked(truck - 1)} is not in the selection", Assert.Single(game.Errors));
        // Sixty more frames show that the error is logged once and not again on each update.
        game.Frames(60);
        Assert.Single(game.Errors);
    }

    [Fact]
    public void Fresh_progress_shows_the_first_truck_open_and_the_others_locked()
    {
        using var game = new TestGame();
        var s = Open(game);
        Assert.True(Unlocked(s));
        Assert.False(s.SelectionUI.PreviousButton!.ActiveSelf);
        Assert.True(s.SelectionUI.NextButton!.ActiveSelf);
        Assert.True(s.Players[0].PlayerObject!.ActiveSelf);
        Assert.Equal(s.Players[0].PlayerName, s.SelectionUI.Name!.Text);
        s.Next();
        Assert.True(Locked(s));
        Assert.False(s.Players[0].PlayerObject!.ActiveSelf);
        Assert.Equal(s.Players[1].Price.ToString(), s.SelectionUI.PriceText!.Text);
        s.Next();
        Assert.True(Locked(s));
        Assert.False(s.SelectionUI.NextButton.ActiveSelf);
        Assert.True(s.SelectionUI.PreviousButton.ActiveSelf);
        // Opening the scene and stepping twice ask for one ad in total, not one per step.
        Assert.Equal(["ShowAppLovin"], game.Ads!.Calls);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 500 coins against a price of 500 leaves 0 and
    /// unlocks, while 499 leaves the balance alone and opens the not-enough-coins panel.
    /// </summary>
    [Theory]
    [InlineData(500, true)]
    [InlineData(499, false)]
    public void A_balance_equal_to_the_price_buys_the_truck(int coins, bool bought)
    {
        using var game = new TestGame();
        var s = Open(game, coins);
        // Replaces the scene's own price, so the limit does not depend on scene data; it is set
        // before Next shows the truck.
        s.Players[1].Price = 500;
        s.Next();
        s.PurchasePlayer();
        Assert.Equal(bought, Unlocked(s));
        Assert.Equal(bought ? 0 : coins, UserData.Instance.coins);
        // Despite the key's name, 1 means that the truck is open and 0 that it is locked.
        Assert.Equal(bought ? 1 : 0, game.Prefs.GetInt("Player2Lock"));
        Assert.Equal(!bought, s.SelectionUI.NotEnoughCoinsPannel!.ActiveSelf);
        Assert.Equal(bought, s.SelectionUI.ShowPlayerArea!.ActiveSelf);
        Assert.Equal((bought ? 0 : coins).ToString(), s.SelectionUI.CoinsText!.Text);
    }

    /// <summary>Regression: a free truck showed "0" beside a coin, which read like the balance.</summary>
    [Trait("Kind", "Regression")]
    [Fact]
    public void The_price_row_reads_free_for_the_first_truck_the_price_for_a_locked_one_and_owned_once_bought()
    {
        using var game = new TestGame();
        var s = Open(game, 5000);
        var box = game.Runtime.Find("PriceBox")!.Transform;
        // Runs a frame so that the row can follow the last action, requires exactly one of the two
        // texts to be visible, and returns that one.
        string Shown()
        {
            game.Frames(1);
            var status = box.FindDeep("OwnedText")!.Object;
            var price = box.FindDeep("Price")!.Object;
            Assert.NotEqual(status.ActiveSelf, price.ActiveSelf);
            return status.ActiveSelf ? status.GetComponent<Label>()!.Text : s.SelectionUI.PriceText!.Text;
        }
        Assert.Equal("FREE", Shown());
        s.Next();
        Assert.Equal(s.Players[1].Price.ToString(), Shown());
        s.PurchasePlayer();
        Assert.Equal("OWNED", Shown());
    }

    [Fact]
    public void Buying_the_first_truck_logs_and_changes_nothing()
    {
        using var game = new TestGame();
        var s = Open(game, 3000);
        // The first truck is already open, so there is nothing to buy: the call leaves a log line
        // and the 3000 coins stay.
        s.PurchasePlayer();
        Assert.True(game.Logged("NoPlayer To Unlock"));
        Assert.Equal(3000, UserData.Instance.coins);
    }

    [Fact]
    public void The_bars_ease_toward_the_attributes_and_stop_when_one_arrives()
    {
        using var game = new TestGame();
        var s = Open(game);
        var ui = s.SelectionUI;
        game.Frames(10);
        float speed = ui.speedBar!.FillAmount;
        // After ten frames the bar has left zero but not passed its target, which is the attribute
        // divided by 100.
        Assert.InRange(speed, 0.01f, s.Players[0].Speed / 100f);
        Assert.True(s.fillValue);
        game.Frames(600);
        // Easing closes in from below, so the bar may rest up to 0.01 short of the target but must
        // not exceed it.
        Assert.InRange(ui.speedBar.FillAmount, s.Players[0].Speed / 100f - 0.01f, s.Players[0].Speed / 100f);

        // A target of 0 is reached at once when the bars restart from 0 for the next truck. One
        // arrival stops the easing of all four, so the others stay at 0 as well.
        s.Players[1].Handling = 0;
        s.Next();
        game.Frames(5);
        Assert.False(s.fillValue);
        Assert.All(new[] { ui.speedBar, ui.handlingBar!, ui.SteerBar!, ui.PowerBar! }, b => Assert.Equal(0f, b.FillAmount));
    }

    [Fact]
    public void Each_bar_step_moves_by_the_lerp_factor()
    {
        using var game = new TestGame();
        var s = Open(game);
        float target = s.Players[0].Speed / 100f;
        float before = s.SelectionUI.speedBar!.FillAmount;
        // One frame of known length gives one step. With a factor of 0.1, for example, a bar at
        // 0.2 with target 0.8 would move to 0.2 + 0.6 * 0.1 = 0.26.
        game.Runtime.Frame(0.05);
        float factor = s.lerpSpeed * 0.05f;
        Assert.Equal(before + (target - before) * factor, s.SelectionUI.speedBar.FillAmount, 5);
    }

    [Fact]
    public void Returning_from_gameplay_shows_the_truck_last_driven_and_clears_the_session_flag()
    {
        using var game = new TestGame();
        GameMannager.Instance.GameSession = 1;
        // The third truck counted from 1, which is index 2 in the selection. Both session values
        // must be set before Open, because the first frame uses them and clears GameSession.
        GameMannager.Instance.CurrentPlayer = 3;
        var s = Open(game);
        Assert.Equal(2, s.Current);
        Assert.Equal(0, GameMannager.Instance.GameSession);
        Assert.True(s.Players[2].PlayerObject!.ActiveSelf);
    }

    [Fact]
    public void Confirming_stores_the_truck_and_loads_the_level_selection()
    {
        using var game = new TestGame();
        // Opens the third truck in advance; while it is locked the play button is not interactable
        // and the click below could not confirm it.
        game.Prefs.SetInt("Player3Lock", 1);
        var s = Open(game);
        s.Next();
        s.Next();
        Assert.True(s.SelectionUI.PlayButton!.Click());
        Assert.Equal(3, GameMannager.Instance.CurrentPlayer);
        Assert.True(s.SelectionUI.LoadingScreen!.ActiveSelf);
        Assert.False(s.SelectionUI.ShowPlayerArea!.ActiveSelf);
        game.Frames(30);
        Assert.Equal(4, game.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void Holding_the_back_key_starts_one_load_of_the_main_menu()
    {
        using var game = new TestGame();
        var s = Open(game);
        game.Runtime.Input.SetKey(Key.Escape, true);
        game.Frames(3);
        // Keeps the running load, so the check three frames later can tell it from a new one: a
        // held key must not replace it with a second request.
        var load = s.async!;
        Assert.Equal(2, load.BuildIndex);
        game.Frames(3);
        Assert.Same(load, s.async);
        game.Frames(30);
        Assert.Equal(2, game.Runtime.Scenes.ActiveIndex);
    }
}
