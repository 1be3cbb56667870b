using System.Collections;
using Apex.Engine;

namespace Apex;

// How a race ends: the player's finish, the payout and the unlock, knockouts, the elimination clock and the forced failure.
public partial class RaceManager
{
    public OpponentControl.AiDifficulty aiDifficulty = OpponentControl.AiDifficulty.Meduim;

    /// <summary>The coins the player's finish paid; 0 for a loss.</summary>
    public int rewardPaid;

    /// <summary>How full the fail hint is, from 0 to 1.</summary>
    public float failHintFill;

    /// <summary>The win animation last chosen at the line: "actA", "actB" or "actC".</summary>
    public string winAnimation = string.Empty;

    public string Title => title;
    public string Reason => reason;

    protected override void EveryFrame()
    {
        if (_raceType == RaceType.Elimination) CalculateEliminationTime();
    }

    /// <summary>The player's race is over at <paramref name="rank"/>: the finish sequence, the coins and the next level.</summary>
    public void EndRace(int rank)
    {
        StartRoutine(nameof(EndRaceRoutine), EndRaceRoutine(rank));
        raceCompleted = true;
        // The coins and the unlock are one change of progress: a crash in between must not keep only half of it.
        using (KeyValueStore.Group())
        {
            CalculateRaceRewards(rank);
            ReplayManager.instance?.StopRecording();
            if (rank < 4)
            {
                WinEffect?.SetActive(true);
                // Only winning the newest open level's own race opens the next one.
                var level = MenuManager.CurrentLevel;
                if (MenuManager.LevelsOwnRace && level == StoredProgress.UnlockedLevels()) KeyValueStore.SetInt(StoredKeys.UnlockedLevels, level + 1);
                if (MenuManager.LevelsOwnRace) StoredProgress.RecordPlace(level, rank);
            }
        }
        Log.Info(" unlocked level after " + KeyValueStore.GetInt(StoredKeys.UnlockedLevels, 0));
    }

    public IEnumerator EndRaceRoutine(int rank)
    {
        if (RaceUI.instance is { } hud)
        {
            hud.DisableRacePanelChildren();
            hud.SetFinishedText(rank > 3 ? "You lost the race" : "RACE COMPLETED");
        }
        var sounds = SoundManager.instance;
        if (rank < 4)
        {
            var (animation, speed) = Runtime.ActiveScene.Random.Range(0, 3) switch
            {
                2 => ("actC", 1.5f),
                1 => ("actB", 1.5f),
                _ => ("actA", 1f),
            };
            winAnimation = animation;
            RaceUI.instance?.ChangeAnim(animation, speed);
            sounds?.PlaySound("winSound", true);
            StopAnims = true;
        }
        else sounds?.PlaySound("failsound", true);

        yield return Wait.Seconds(2f);

        if (mainplayer is { IsDestroyed: false } && (mainplayer.GetComponent<Motorbike_Controller>()?.engineAudioSource ?? mainplayer.GetComponent<Car_Controller>()?.engineAudioSource) is { } engine) engine.Play();
        SoundManager.instance?.PlaySound("SelectionSound", true);
        if (autoStartReplay) AutoStartReplay();
        if (rank >= 4)
        {
            // A loss at the line says how it went; a race given up has said so already.
            if (string.IsNullOrEmpty(reason)) (title, reason) = ("RACE FAILED", "You finished " + rank + RaceUI.OrdinalSuffix(rank));
            RaceUI.instance?.SetFailRace(title, reason);
        }
        SwitchRaceState(rank < 4 ? RaceState.Complete : RaceState.KnockedOut);
    }

    /// <summary>
    /// Pays the player's place. The HUD shows the reward and pays it when it has its reward label; a race run
    /// without any HUD (headless, tests) still pays the same amount.
    /// </summary>
    public void CalculateRaceRewards(int pos)
    {
        if (RaceUI.instance is { } hud)
        {
            hud.SetRewardText(MenuManager.CurrentLevelReward, pos);
            rewardPaid = hud.CoinsWon;
            return;
        }
        rewardPaid = RaceUI.RewardFor(MenuManager.CurrentLevelReward, pos);
        if (rewardPaid > 0) PlayerData.AddCurrency(rewardPaid);
    }

    /// <summary>The racer at the last live position.</summary>
    public Statistics? GetLastPlace()
    {
        var ranks = RankManager.instance;
        if (ranks is null || ranks.currentRacers < 1 || ranks.currentRacers > ranks.racerRanks.Count) return null;
        return ranks.racerRanks[ranks.currentRacers - 1]?.racer?.GetComponent<Statistics>();
    }

    /// <summary>Takes a racer out of the live positions; a knocked-out player is handed to the computer rider and fails 2 s later.</summary>
    public void KnockoutRacer(Statistics racer)
    {
        racer.knockedOut = true;
        Log.Info("Racer " + racer.SceneObject.Tag);
        var suffix = _raceType switch
        {
            RaceType.Elimination => " eliminated.",
            RaceType.LapKnockout => " knocked out.",
            _ => " timed out.",
        };
        var hud = RaceUI.instance;
        if (racer.SceneObject.Tag == PlayerTag)
        {
            racer.AIMode();
            (title, reason) = _raceType switch
            {
                RaceType.Elimination => ("ELIMINATED", "You were eliminated from the race."),
                RaceType.LapKnockout => ("KNOCKED OUT", "You were knocked out of the race."),
                _ => ("TIMED OUT", "You ran out of time."),
            };
            hud?.ShowRaceInfo("you" + suffix, 2f, Color.White);
            StopAnims = true;
            hud?.ChangeAnim("OneLegControlAnim", 1f);
            HintFrame?.SetActive(true);
            CallLater(AfterDelayFail, 2f);
            Tween.ValueTo(SceneObject, 0.1f, 1f, ChangeVal).SetTime(0.5f);
        }
        if (showRaceInfoMessages)
        {
            hud?.ShowRaceInfo(racer.racerDetails.racerName + suffix, 2f, Color.White);
            // The other racers pass through a knocked-out opponent.
            if (racer.SceneObject.Tag != PlayerTag) ChangeLayer(racer.Transform, "IgnoreCollision");
        }
        RankManager.instance?.RefreshRacerCount();
    }

    /// <summary>The fail hint fills in 0.5 s, stays full for 1 s and drains in 0.5 s.</summary>
    public void ChangeVal(float newValue)
    {
        failHintFill = newValue;
        if (RaceUI.instance?.HintFailImage is { } image) image.fillAmount = newValue;
        if (newValue == 1f) Tween.ValueTo(SceneObject, 0.92f, 0f, ChangeVal).SetDelay(1f).SetTime(0.5f);
        if (newValue == 0f) HintFrame?.SetActive(false);
    }

    static SceneObject? HintFrame => RaceUI.instance?.HintFailImage?.Transform.Parent?.SceneObject;

    public void AfterDelayFail()
    {
        SwitchRaceState(RaceState.KnockedOut);
        RaceUI.instance?.SetFailRace(title, reason);
        ReplayManager.instance?.StopRecording();
    }

    /// <summary>The replay starts by itself after the race and plays under the results or fail panel.</summary>
    public void AutoStartReplay()
    {
        if (ReplayManager.instance is not { TotalFrames: > 0 } replay) return;
        if (RaceUI.instance is { } hud) StartRoutine(nameof(RaceUI.ScreenFadeOut), hud.ScreenFadeOut(0.5f));
        _raceState = RaceState.Replay;
        replay.replayState = ReplayManager.ReplayState.Playing;
        CameraManager.instance?.ActivateCinematicCamera();
        foreach (var track in replay.racers)
            if (track.racer is { IsDestroyed: false } racer) DisableRacerInput(racer);
    }

    /// <summary>Every frame of an elimination race: the last live racer is out each time the clock runs down.</summary>
    public void CalculateEliminationTime()
    {
        if (!raceStarted || _raceState == RaceState.Complete) return;
        eliminationCounter -= GameTime.Delta;
        if (eliminationCounter > 0f) return;
        eliminationCounter = eliminationTime;
        if (RankManager.instance is { currentRacers: > 1 } && GetLastPlace() is { } last) KnockoutRacer(last);
        AllOpponentsEliminated();
    }

    /// <summary>Ends an elimination race when the player is the only one left in it.</summary>
    public void AllOpponentsEliminated()
    {
        eliminationList.RemoveAll(static racer => racer.knockedOut);
        if (eliminationList.Count == 1 && eliminationList[0].SceneObject.Tag == PlayerTag) eliminationList[0].FinishRace();
    }

    /// <summary>Gives the race up: a loss in sixth place, with no coins. A time trial cannot be lost: it ends with its laps on the results.</summary>
    public void MakeFaillForcily()
    {
        if (mainplayer?.GetComponent<Statistics>() is not { } record) return;
        if (_raceType == RaceType.TimeTrial)
        {
            EndTimeTrial(record);
            return;
        }
        (title, reason) = ("RACE FAILED", "You gave up the race.");
        record.finishedRace = false;
        record.FinishAt(6);
        // Given up, the player is out of the race: the standings list the riders still in it above.
        record.knockedOut = true;
        RankManager.instance?.RefreshRacerCount();
    }

    public const string TimeTrialOverText = "TIME TRIAL OVER";

    /// <summary>The trial's clocks stop, the player is taken out of it, and 2 s later the results show its laps; nothing is paid.</summary>
    void EndTimeTrial(Statistics record)
    {
        if (raceCompleted) return;
        raceCompleted = true;
        record.finishedRace = true;
        DisableRacerInput(record.SceneObject);
        // The trial is over: no lap is recorded any more, and its ghost leaves with it.
        if (record.GetComponent<GhostVehicle>() is { } recorder) recorder.record = false;
        if (activeGhostCar is { IsDestroyed: false } ghost) SceneObject.Destroy(ghost);
        activeGhostCar = null;
        StartRoutine(nameof(EndTimeTrialRoutine), EndTimeTrialRoutine());
    }

    IEnumerator EndTimeTrialRoutine()
    {
        RaceUI.instance?.DisableRacePanelChildren();
        RaceUI.instance?.SetFinishedText(TimeTrialOverText);
        // The results name the place and the balance; a reward of nothing pays nothing.
        RaceUI.instance?.SetRewardText(0, 1);
        yield return Wait.Seconds(2f);
        SwitchRaceState(RaceState.Complete);
    }

    public void AutoComplete() => SwitchRaceState(RaceState.Complete);
}
