using System.Collections;
using Keel.Timing;

namespace DockyardHaul.Game;

// Outcome: completion and loss reports, the reward payout, the level unlock and the outcome routine.
public sealed partial class GamePlayController
{
    public const float FreezeDelay = 2f;

    private void LevelCheck(int reasonIndex)
    {
        // A decided level stays decided: a loss after the win (or anything after a loss) must not pay again or
        // start a second outcome routine.
        if (Outcome != LevelOutcome.Running)
        {
            // A won level keeps the empty status even when a late loss report has just marked it.
            if (Outcome == LevelOutcome.Won) GameMannager.Instance.GameStatus = "";
            Runtime.Log.Info($"Level already {(Outcome == LevelOutcome.Won ? "won" : "lost")}; late report ignored");
            return;
        }
        var session = GameMannager.Instance;
        var level = RunningLevel;
        if (level == null) return;
        bool lost = session.GameStatus == GameMannager.LooseStatus;
        if (session.Objectives >= 1 && !lost)
        {
            if (level.Objectives.Count > 0) ActivateFinishPoint();
            else Runtime.Log.Info("No Objective defined");
            return;
        }
        if (session.Objectives != 0)
        {
            if (!lost) return;
            Outcome = LevelOutcome.Lost;
            LossReason = reasonIndex;
            if (reasonBased) SetGameOverReason(reasonIndex);
            StartRoutine(OnLevelStatus());
            return;
        }
        if (level.Objectives.Count > 0) ActivateFinishPoint();
        else Runtime.Log.Info("No Objective defined");
        Outcome = lost ? LevelOutcome.Lost : LevelOutcome.Won;
        if (lost) LossReason = reasonIndex;
        else NewBestTime = BestTimes.Record(Runtime, currentLevel, TimeTaken);
        // A level without objectives can be lost here too; a lost level pays nothing.
        if (level.GiveReward && !lost) GiveRewards();
        StartRoutine(OnLevelStatus());
    }

    /// <summary>Stops the clock, shows the outcome panel after its delay, asks for an ad, then freezes the game.</summary>
    public IEnumerator OnLevelStatus()
    {
        CancelInvoke();
        GameMannager.Instance.PauseTimer();
        if (GameMannager.Instance.GameStatus == GameMannager.LooseStatus)
        {
            yield return Wait.Seconds(GameLooseDelay);
            Game_Elements.LevelLoosePannel?.SetActive(true);
            smallMiniMapObj?.SetActive(false);
            MuteVehicle(true);
        }
        else
        {
            UpdateLevel();
            yield return Wait.Seconds(GameWinDelay);
            MuteVehicle(true);
            bool last = currentLevel == Levels.Count;
            (last ? Game_Elements.LastLevelWinPannel : Game_Elements.LevelWinPannel)?.SetActive(true);
            smallMiniMapObj?.SetActive(false);
        }
        AdRequests.Of(Runtime)?.ShowUnityAd();
        yield return Wait.Seconds(FreezeDelay);
        Runtime.Time.TimeScale = 0f;
    }

    public void GiveRewards()
    {
        var level = RunningLevel!;
        if (level.LevelReward.Count == 0)
        {
            Runtime.Log.Error("No rewards have been defined in the inspector !");
            return;
        }
        for (int i = 0; i < level.LevelReward.Count; i++) CalculateRewardAmount(i);
    }

    /// <summary>Pays band <paramref name="index"/> when the whole minutes left lie within it (bounds inclusive).</summary>
    public void CalculateRewardAmount(int index)
    {
        TimePerct = (int)(LevelTime / 60f);
        var band = RunningLevel!.LevelReward[index];
        if (TimePerct < band.MinTime || TimePerct > band.MaxTime) return;
        foreach (var info in band.RewardInfo)
        {
            reward = info.RewardAmount;
            if (!info.reward_type.coins) continue;
            var data = UserData.Instance;
            // A reward past the largest count stops there: a wrapped count would cost the player everything.
            data.coins = SaturatingAdd(data.coins, reward);
            CoinsPaid = SaturatingAdd(CoinsPaid, reward);
            data.SaveData();
            data.LoadProgress();
            ShowCoins();
        }
    }

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public void SetGameOverReason(int reasonIndex)
    {
        if (States.Count == 0 || reasonIndex < 0 || reasonIndex >= States.Count)
        {
            Runtime.Log.Error("Game over reason for index " + reasonIndex + " does not exist !");
            return;
        }
        var ui = Game_Elements;
        ui.GameOverReasonObject?.SetActive(true);
        if (ui.GameOverLogo != null) ui.GameOverLogo.Sprite = States[reasonIndex].Icon;
        if (ui.GameOverText != null) ui.GameOverText.Text = States[reasonIndex].ReasonBased;
    }

    /// <summary>Winning the highest unlocked level unlocks the one after it; other wins unlock nothing.</summary>
    public void UpdateLevel()
    {
        var data = UserData.Instance;
        if (currentLevel != data.UnlockedLevelIndex) return;
        data.UnlockedLevelIndex++;
        data.SaveData();
        data.LoadProgress();
    }

    private void MuteVehicle(bool mute)
    {
        if (TruckSound != null) TruckSound.Mute = mute;
        if (TurbineSound != null) TurbineSound.Mute = mute;
    }
}
