/*
 * Plays levels to a win or a loss on a test game and checks what follows: coins, unlocked levels,
 * panels, the ad call and the freeze. Each test makes a TestGame, puts a LevelFixture on it,
 * begins a level and reports its end through Complete or the GameMannager singleton. Stored
 * progress and reward bands are set before Begin, so that the level runs with them. The panels and
 * the freeze come only as game.Seconds moves the clock on, so the order of waits and asserts
 * matters.
 */
using DockyardHaul.Content.Ui;

namespace DockyardHaul.Game.Tests.Game;

/// <summary>Winning and losing: rewards, the unlock rule, the panels, the freeze and late reports.</summary>
public class OutcomeTests
{
    /// <summary>
    /// Wins level 1 with the given time on its clock, split into minutes and seconds: 90 becomes 1
    /// and 30. The bands replace the level's rewards before Begin; with none passed, the level has
    /// an empty reward list. No time is run after the win, so a caller that wants the panels must
    /// run it.
    /// </summary>
    private static LevelFixture TimedWin(TestGame game, int secondsLeft, params RewardData[] bands)
    {
        var f = new LevelFixture(game, objectives: 1).Timed(1, secondsLeft / 60, secondsLeft % 60);
        f.Level(1).LevelReward = bands.ToList();
        f.Begin();
        f.Complete();
        return f;
    }

    [Fact]
    public void With_one_and_a_half_minutes_left_the_bands_one_to_one_and_zero_to_five_both_pay()
    {
        using var game = new TestGame();
        // 90 seconds hold 1 whole minute. Both ends of a band count, so 1 to 1 and 0 to 5 match
        // and pay 10 + 5, while 2 to 9 does not, although half a minute more is left.
        var f = TimedWin(game, 90, LevelFixture.Band(1, 1, 10), LevelFixture.Band(0, 5, 5), LevelFixture.Band(2, 9, 1000));
        Assert.Equal(15, UserData.Instance.coins);
        Assert.Equal(1f, f.Controller.TimePerct);
    }

    [Theory]
    [InlineData(179, 100)] // 2:59 left is 2 whole minutes
    [InlineData(59, 50)]
    [InlineData(180, 200)]
    [InlineData(660, 0)] // 11 minutes: above every band
    public void The_band_of_the_whole_minutes_left_pays(int secondsLeft, int coins)
    {
        using var game = new TestGame();
        // The bands touch without overlapping, so at most one pays: 179 / 60 is 2 and falls in 1
        // to 2, 180 / 60 is 3 and falls in 3 to 10.
        var f = TimedWin(game, secondsLeft, LevelFixture.Band(0, 0, 50), LevelFixture.Band(1, 2, 100), LevelFixture.Band(3, 10, 200));
        Assert.Equal(coins, UserData.Instance.coins);
        Assert.Equal(coins, f.Controller.CoinsPaid);
        Assert.Equal(coins, game.Prefs.GetInt("Coins"));
        Assert.Equal(coins.ToString(), f.Controller.Game_Elements.Coins!.Text);
        Assert.Equal(secondsLeft / 60, f.Controller.TimePerct);
    }

    /// <summary>
    /// In the first row a plain int sum would pass the limit by 20 and wrap to a negative count.
    /// The last row shows that an ordinary sum is left alone.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 30, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(100, 30, 130)]
    public void A_reward_that_would_overflow_the_coins_stops_at_the_largest_count(int before, int reward, int after)
    {
        using var game = new TestGame();
        game.Prefs.SetInt("Coins", before);
        // Loading after the store is seeded brings the count into UserData, which the win then
        // adds to.
        UserData.Instance.LoadProgress();
        TimedWin(game, 90, LevelFixture.Band(0, 9, reward));
        Assert.Equal(after, UserData.Instance.coins);
        Assert.Equal(after, game.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void Only_coin_rewards_pay()
    {
        using var game = new TestGame();
        var band = LevelFixture.Band(0, 9, 30);
        // The second reward sits in the same matching band, so only its type can keep it from
        // being paid. The controller's reward field still ends at 1000, which makes it no measure
        // of the coins paid.
        band.RewardInfo.Add(new RewardInfo { RewardAmount = 1000, reward_type = new RewardType { coins = false } });
        var f = TimedWin(game, 90, band);
        Assert.Equal(30, UserData.Instance.coins);
        Assert.Equal(1000, f.Controller.reward);
    }

    [Fact]
    public void A_rewarded_level_without_bands_logs_when_won()
    {
        using var game = new TestGame();
        TimedWin(game, 90);
        Assert.True(game.Logged("No rewards have been defined in the inspector !"));
    }

    /// <summary>
    /// Only a win on the level equal to the unlocked index raises it, by one. Replaying level 3
    /// with 5 unlocked leaves 5.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 5)]
    [InlineData(5, 5, 6)]
    [InlineData(1, 1, 2)]
    public void Winning_the_highest_unlocked_level_unlocks_the_next(int level, int unlocked, int after)
    {
        using var game = new TestGame();
        game.Prefs.SetInt("UnlockedLevelIndex", unlocked);
        var f = new LevelFixture(game, levels: 5, objectives: 1).Begin(level);
        f.Complete();
        Assert.Equal(after, UserData.Instance.UnlockedLevelIndex);
        Assert.Equal(after, game.Prefs.GetInt("UnlockedLevelIndex"));
    }

    [Fact]
    public void The_win_panel_follows_the_delay_then_the_ad_then_the_freeze()
    {
        using var game = new TestGame();
        var f = new LevelFixture(game, levels: 2, objectives: 1).Begin(1).PastInstruction();
        var c = f.Controller;
        f.Complete();
        Assert.False(c.Game_Elements.LevelWinPannel!.ActiveSelf);
        // The extra 0.05 seconds carry the clock past the delay, so the check does not hang on the
        // frame that lands on it.
        game.Seconds(c.GameWinDelay + 0.05);
        Assert.True(c.Game_Elements.LevelWinPannel.ActiveSelf);
        Assert.False(c.Game_Elements.LastLevelWinPannel!.ActiveSelf);
        Assert.False(c.smallMiniMapObj!.ActiveSelf);
        Assert.True(c.TruckSound!.Mute);
        Assert.Single(game.Ads!.Calls, a => a == "ShowUnityAd");
        // The ad has been asked for but time still runs; the freeze needs about two more seconds.
        // Checking both sides shows that the panel does not bring the freeze with it.
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        game.Seconds(2.05);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Winning_the_last_level_shows_the_last_level_panel()
    {
        using var game = new TestGame();
        // With all ten levels unlocked, winning the tenth still raises the index, to 11, one past
        // the last level. Code that uses the index to pick a level has to allow for that.
        game.Prefs.SetInt("UnlockedLevelIndex", 10);
        var f = new LevelFixture(game, levels: 10, objectives: 1).Begin(10);
        f.Complete();
        game.Seconds(2);
        Assert.True(f.Controller.Game_Elements.LastLevelWinPannel!.ActiveSelf);
        Assert.False(f.Controller.Game_Elements.LevelWinPannel!.ActiveSelf);
        Assert.Equal(11, UserData.Instance.UnlockedLevelIndex);
    }

    [Fact]
    public void A_loss_shows_its_reason_at_once_and_the_panel_after_the_delay()
    {
        using var game = new TestGame();
        var f = new LevelFixture(game).Begin().PastInstruction();
        var c = f.Controller;
        // Index 1 picks the reason whose logo is the lost load. The reason shows with no time run,
        // while the panel waits for GameLooseDelay.
        GameMannager.Instance.GameLoose(1);
        Assert.True(c.Game_Elements.GameOverReasonObject!.ActiveSelf);
        Assert.Equal(Sprites.LoadLost, c.Game_Elements.GameOverLogo!.Sprite);
        Assert.False(c.Game_Elements.LevelLoosePannel!.ActiveSelf);
        game.Seconds(c.GameLooseDelay + 0.05);
        Assert.True(c.Game_Elements.LevelLoosePannel.ActiveSelf);
        Assert.Equal(0, UserData.Instance.coins);
        game.Seconds(2.05);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_missing_game_over_reason_is_logged_and_the_loss_goes_on()
    {
        using var game = new TestGame();
        var f = new LevelFixture(game).Begin();
        GameMannager.Instance.GameLoose(4);
        Assert.True(game.Logged("Game over reason for index 4 does not exist !"));
        game.Seconds(2);
        Assert.True(f.Controller.Game_Elements.LevelLoosePannel!.ActiveSelf);
    }

    [Fact]
    public void A_loss_after_the_win_neither_pays_again_nor_shows_the_loss_panel()
    {
        using var game = new TestGame();
        var f = TimedWin(game, 90, LevelFixture.Band(0, 5, 25));
        // Both kinds of late report are sent, a loss and a further completion, and each logs its
        // own line, hence the count of 2. Six seconds are enough for a wrongly started loss to
        // show its panel or call a second ad.
        GameMannager.Instance.GameLoose(1);
        GameMannager.Instance.TaskComplete();
        game.Seconds(6);
        var c = f.Controller;
        Assert.Equal(25, UserData.Instance.coins);
        Assert.Equal(LevelOutcome.Won, c.Outcome);
        Assert.True(c.Game_Elements.LevelWinPannel!.ActiveSelf || c.Game_Elements.LastLevelWinPannel!.ActiveSelf);
        Assert.False(c.Game_Elements.LevelLoosePannel!.ActiveSelf);
        Assert.False(c.Game_Elements.GameOverReasonObject!.ActiveSelf);
        Assert.Single(game.Ads!.Calls, a => a == "ShowUnityAd");
        Assert.Equal(2, game.Count("Level already won; late report ignored"));
        Assert.Equal("", GameMannager.Instance.GameStatus);
    }

    [Fact]
    public void A_completion_after_the_loss_is_ignored()
    {
        using var game = new TestGame();
        var f = new LevelFixture(game, objectives: 1).Begin();
        GameMannager.Instance.GameLoose(1);
        f.Complete();
        game.Seconds(6);
        Assert.Equal(LevelOutcome.Lost, f.Controller.Outcome);
        Assert.Equal(0, UserData.Instance.coins);
        Assert.Equal(1, UserData.Instance.UnlockedLevelIndex);
        // The one ad call belongs to the loss; a completion that was let through would add
        // another.
        Assert.Single(game.Ads!.Calls, a => a == "ShowUnityAd");
    }

    [Fact]
    public void Without_an_ad_layer_the_outcome_still_runs()
    {
        using var game = new TestGame(ads: false);
        var f = new LevelFixture(game, objectives: 1).Begin();
        f.Complete();
        // Four seconds cover the win delay and the wait before the freeze, so a time scale of 0
        // shows that the sequence reached its end without the ad call.
        game.Seconds(4);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.Empty(game.Errors);
    }
}
