using System.Collections;
using Apex.Engine;

namespace Apex;

// The panels per race state, the results, the reward and its doubling, and the pause, restart, exit and next-level buttons.
public partial class RaceUI
{
    const int MaxResultRows = 6;

    /// <summary>Coins added to the counter of the doubling pop-up per frame.</summary>
    const int ScoreCountStep = 50;

    /// <summary>Set once a doubling has begun: the pop-up's video button pays once per race, however often it is pressed.</summary>
    bool doublingStarted;

    public void UpdateUIPanels()
    {
        var race = RaceManager.instance;
        if (race is null) return;
        var state = race._raceState;
        if (state == RaceManager.RaceState.StartingGrid)
        {
            Log.Info("countdown........");
            StartNitroPop?.SetActive(true);
            CloseNitroPop();
            return;
        }
        startingGridPanel?.SetActive(false);
        // The tables are filled before their panel shows, so its first frame is never empty.
        if (state == RaceManager.RaceState.Complete)
        {
            if (race._raceType == RaceManager.RaceType.Drift) ShowDriftResults();
            else ShowRaceResults();
            // Nothing won is nothing to double (a time trial pays nothing).
            doubleCoinsButton?.SetActive(TempCoins > 0 && !doublingStarted);
            // A race that recorded nothing (a time trial records no replay) has nothing to watch again.
            replayButton?.SetActive(ReplayManager.instance is { TotalFrames: > 0 });
        }
        if (state == RaceManager.RaceState.KnockedOut) ShowRaceResults(failResults);
        racePanel?.SetActive(state == RaceManager.RaceState.Racing);
        pausePanel?.SetActive(state == RaceManager.RaceState.Paused);
        raceCompletePanel?.SetActive(state == RaceManager.RaceState.Complete);
        replayPanel?.SetActive(state == RaceManager.RaceState.Replay);
        if (failRacePanel is null) return;
        if (state != RaceManager.RaceState.KnockedOut)
        {
            failRacePanel.SetActive(false);
            return;
        }
        FailTimes++;
        failRacePanel.SetActive(true);
        Log.Info(" failed " + FailTimes);
        if (FailTimes == 2)
        {
            FailTimes = 0;
            OpenFailBoostPage();
        }
    }

    public void ShowReplayUI()
    {
        if (progressBar is not null) progressBar.fillAmount = ReplayManager.instance?.ReplayPercent ?? 0f;
    }

    void OpenFailBoostPage() => FailInfoPage?.SetActive(true);

    public void ClearUI()
    {
        foreach (var row in startingGrid) Clear(row.position, row.name, row.vehicleName);
        for (var i = 0; i < racingUI.inRaceStandings.Count; i++) Set(racingUI.inRaceStandings[i].position, (i + 1).ToString());
        foreach (var row in raceResults) Clear(row.position, row.name, row.totalTime, row.vehicleName, row.bestLapTime);
        foreach (var row in failResults) Clear(row.position, row.name, row.totalTime, row.vehicleName, row.bestLapTime);
        Clear(racingUI.raceInfo, racingUI.countdown, racingUI.finishedText, rewardTexts.rewardCurrency, rewardTexts.RacePosTxt);
    }

    static void Clear(params Text?[] labels)
    {
        foreach (var label in labels) Set(label, string.Empty);
    }

    /// <summary>The results table in the live order, six rows at most: racers still riding move until they finish.</summary>
    public void ShowRaceResults() => ShowRaceResults(raceResults);

    /// <summary>The results in these rows: the complete panel's, or the fail panel's standings. The player's row is marked.</summary>
    void ShowRaceResults(List<RacerInfoUI> rows)
    {
        var ranks = RankManager.instance;
        if (rows.Count == 0 || ranks is null) return;
        var n = Math.Clamp(ranks.totalRacers, 1, MaxResultRows);
        if (standingNames.Length < n) standingNames = LabelCache.Many(Math.Max(n, racingUI.inRaceStandings.Count));
        var speedTrap = RaceManager.instance is { _raceType: RaceManager.RaceType.SpeedTrap };
        for (var i = 0; i < n && i < rows.Count; i++)
        {
            var entry = i < ranks.racerRanks.Count ? ranks.racerRanks[i] : null;
            var record = entry?.racer?.GetComponent<Statistics>();
            if (entry is null || record is null) return;
            var row = rows[i];
            ColourGridRow(row, record == player);
            var name = record.racerDetails.racerName;
            Set(row.position, record.rank.ToString());
            Set(row.name, speedTrap ? standingNames[i].Of(name, " [", TrapSpeed(entry.speedRecord), TrapUnit()) : name);
            Set(row.totalTime, record.knockedOut ? "Knocked Out" : record.finishedRace ? record.totalRaceTime : "Running...");
            Set(row.bestLapTime, string.IsNullOrEmpty(record.bestLapTime) ? "--:--:--" : record.bestLapTime);
            Set(row.vehicleName, record.racerDetails.vehicleName);
        }
    }

    readonly (LabelCache total, LabelCache time, LabelCache best, LabelCache longest) driftResultTexts = (new(), new(), new(), new());

    /// <summary>The drift results from the player's drift scorer: the points, the race time, the best and longest drift, the medal.</summary>
    public void ShowDriftResults()
    {
        if (player is null || driftpointcontroller is not { } drift) return;
        Set(driftResults.totalPoints, driftResultTexts.total.OfNumber("Total Points : ", drift.totalDriftPoints, "N0", string.Empty));
        Set(driftResults.driftRaceTime, driftResultTexts.time.Of("Time : ", player.totalRaceTime));
        Set(driftResults.bestDrift, driftResultTexts.best.OfNumber("Best Drift : ", drift.bestDrift, "N0", " pts"));
        Set(driftResults.longestDrift, driftResultTexts.longest.OfNumber("Longest Drift : ", drift.longestDrift, "0.00", " s"));
        driftResults.gold?.SceneObject.SetActive(player.rank == 1);
        driftResults.silver?.SceneObject.SetActive(player.rank == 2);
        driftResults.bronze?.SceneObject.SetActive(player.rank > 2);
    }

    /// <summary>The coins a finishing place pays: all of the level's reward for a win, 75 % for second, 50 % for third.</summary>
    public static int RewardFor(int currency, int pos) => pos switch
    {
        1 => currency,
        2 => (int)(currency * 0.75f),
        3 => (int)(currency * 0.5f),
        _ => 0,
    };

    /// <summary>"st", "nd", "rd" or "th" after a place.</summary>
    public static string OrdinalSuffix(int pos) => pos switch
    {
        1 or 21 => "st",
        2 or 22 => "nd",
        3 or 23 => "rd",
        _ => "th",
    };

    /// <summary>Pays the place's coins (only with a reward label to show them) and writes the reward, place and balance.</summary>
    public void SetRewardText(int currency, int pos)
    {
        if (rewardTexts.rewardCurrency is { } reward)
        {
            TempCoins = RewardFor(currency, pos);
            if (TempCoins > 0) PlayerData.AddCurrency(TempCoins);
            reward.text = "$" + TempCoins;
        }
        Log.Info("set reward");
        Set(rewardTexts.RacePosTxt, pos.ToString());
        Set(rewardTexts.racePosTag, OrdinalSuffix(pos));
        ShowBalance();
        Set(Currentlvltxt, "stage " + MenuManager.CurrentLevel);
    }

    void ShowBalance() => Set(TotalCurrencytxt, "$" + PlayerData.currency.ToString("N0"));

    public void SetFailRace(string title, string reason)
    {
        Set(failTitle, title);
        Set(failReason, reason);
    }

    public void SetFinishedText(string word) => Set(racingUI.finishedText, word);

    /// <summary>Leaves only the finish message in view on the race panel.</summary>
    public void DisableRacePanelChildren()
    {
        if (racingUI.finishedText is not { } finished || racePanel is null) return;
        var keep = finished.SceneObject;
        foreach (var widget in racePanel.GetComponentsInChildren<RectTransform>(includeInactive: true))
        {
            var o = widget.SceneObject;
            if (o != racePanel && o != keep && !keep.Transform.IsChildOf(o.Transform)) o.SetActive(false);
        }
    }

    public void showPreLCScoreDouble()
    {
        // The coins double once a race, and only when there are some; after that the offer is gone.
        if (doublingStarted || TempCoins <= 0) return;
        Set(doubleCoinsTxt, " " + TempCoins);
        preLCScoreDoublePopup?.SetActive(true);
    }

    /// <summary>Doubles the coins won while a rewarded video plays; the doubling does not wait for the video.</summary>
    public void doubleMyScoreWithVideo()
    {
        if (doublingStarted) return;
        doublingStarted = true;
        doubleCoinsButton?.SetActive(false);
        doubledCoins = false;
        animatingScore = TempCoins;
        TempCoins = 2 * TempCoins;
        StartRoutine(nameof(ScoreDoubleAnim), ScoreDoubleAnim());
        AdManager._Instance?.ShowRewardedAd();
    }

    /// <summary>Counts the pop-up's coins up to the doubled amount, then pays the second half once.</summary>
    public IEnumerator ScoreDoubleAnim()
    {
        while (true)
        {
            animatingScore += ScoreCountStep;
            Set(doubleCoinsTxt, animatingScore.ToString());
            if (animatingScore >= TempCoins && !doubledCoins)
            {
                doubledCoins = true;
                Log.Info("Exists in this condition ...." + animatingScore + " _" + TempCoins);
                Set(doubleCoinsTxt, TempCoins.ToString());
                PlayerData.AddCurrency(TempCoins / 2);
                ShowBalance();
                Set(rewardTexts.rewardCurrency, "$" + TempCoins);
                StopRoutine(nameof(ScoreDoubleAnim));
                CallLater(delayHide, 0.1f);
                Levelcompleteup();
            }
            yield return wtend;
        }
    }

    public void delayHide() => preLCScoreDoublePopup?.SetActive(false);

    void Levelcompleteup() => raceCompletePanel?.SetActive(true);

    public void doubleMyScore_Skip()
    {
        preLCScoreDoublePopup?.SetActive(false);
        Levelcompleteup();
        isSkippedDouble = true;
    }

    public void PauseResume() => RaceManager.instance?.PauseRace();

    /// <summary>
    /// From the pause panel a restart gives the race up: it resumes and ends as a loss, and the fail panel follows.
    /// From the results or the fail panel it returns to the menu.
    /// </summary>
    public void Restart()
    {
        if (RaceManager.instance is { _raceState: RaceManager.RaceState.Paused } race)
        {
            race._raceState = RaceManager.RaceState.Racing;
            Log.Info("-----------------paused restart");
            GameTime.Scale = 1f;
            race.MakeFaillForcily();
        }
        else LoadMenu();
        AdManager._Instance?.ShowInterstitialAd();
    }

    public void Exit()
    {
        if (RaceManager.instance is { _raceState: RaceManager.RaceState.Paused }) PauseResume();
        LoadMenu();
        AdManager._Instance?.ShowInterstitialAd();
    }

    /// <summary>The same level from its grid again: the race scene loads anew from the hand-off the menu left, after an interstitial.</summary>
    public void RaceAgain()
    {
        GameTime.Scale = 1f;
        SceneLoader.Load(Runtime.ActiveScene.Name);
        AdManager._Instance?.ShowInterstitialAd();
    }

    public void NextLevel()
    {
        AdManager._Instance?.ShowInterstitialAd();
        LoadMenu();
    }

    /// <summary>Back to the menu, which then opens on the garage rather than its main panel.</summary>
    void LoadMenu()
    {
        MenuManager.ComingForLevels = true;
        SceneLoader.Load(menuScene);
    }

    public void ShareNow() { }
}
