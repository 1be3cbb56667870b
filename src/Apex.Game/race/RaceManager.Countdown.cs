using System.Collections;
using Apex.Engine;

namespace Apex;

public partial class RaceManager
{
    bool countdownBegun;

    /// <summary>Sets the race state; every change of state goes through here.</summary>
    public void SwitchRaceState(RaceState state)
    {
        _raceState = state;
        RaceUI.instance?.UpdateUIPanels();
    }

    /// <summary>
    /// The start countdown: 3, 2, 1 a second apart after <paramref name="delay"/>, then "GO!".
    /// Both the spawn step and the HUD may ask for it, in either order, so the start rule lives here alone:
    /// only the first countdown of the race counts (later requests are ignored, so the numbers never
    /// change twice a second and "GO!" comes once), and while a level's help page is open the count waits for it to close,
    /// whatever the time scale is at that moment.
    /// </summary>
    public IEnumerator Countdown(float delay)
    {
        if (_raceType == RaceType.TimeTrial) yield break;
        if (countdownBegun) yield break;
        countdownBegun = true;

        SwitchRaceState(RaceState.Racing);
        CameraManager.instance?.ActivatePlayerCamera();
        StartEnigneSound = true;

        yield return Wait.Until(HelpPageClosed);
        yield return Wait.Seconds(delay);
        yield return Wait.Until(HelpPageClosed);

        startCountdown = true;
        currentCountdownTime = countdownFrom + 1;
        while (startCountdown)
        {
            countdownTimer -= GameTime.Delta;
            if (currentCountdownTime <= 0) break;
            if (countdownTimer < 0.01f)
            {
                var shown = currentCountdownTime;
                currentCountdownTime = shown - 1;
                countdownTimer = 1f;
                if (shown >= 2)
                {
                    RaceUI.instance?.SetCountDownText(currentCountdownTime.ToString());
                    PlayDefaultSound(SoundManager.instance?.defaultSounds.countdownSound);
                }
            }
            yield return null;
        }

        startCountdown = false;
        RaceUI.instance?.SetCountDownText("GO!");
        PlayDefaultSound(SoundManager.instance?.defaultSounds.startRaceSound);
        StartRace();
        Tween.ValueTo(SceneObject, 1f, 0f, RotateAmount).SetTime(0.5f).SetEase(EaseType.linear);
        yield return Wait.Seconds(1f);

        RaceUI.instance?.SetCountDownText(string.Empty);
        if (SoundManager.instance is { musicStart: SoundManager.MusicStart.BeforeCountdown } sound) sound.StartMusic();
    }

    /// <summary>Empties the HUD's countdown back image as "GO!" shows.</summary>
    public void RotateAmount(float val)
    {
        if (RaceUI.instance?.racingUI.CoundownBackImage is { } image) image.fillAmount = val;
    }

    static bool HelpPageClosed() => Levelmanager.mee is not { ShowingHelpPage: true };

    /// <summary>"GO!": every racer may drive.</summary>
    public void StartRace()
    {
        var elimination = _raceType == RaceType.Elimination;
        var racers = SceneObject.FindComponents<Statistics>();
        foreach (var racer in racers)
        {
            if (racer.GetComponent<Car_Controller>() is { } car) car.controllable = true;
            if (racer.GetComponent<Motorbike_Controller>() is { } bike) bike.controllable = true;
            if (elimination) eliminationList.Add(racer);
        }
        if (enableReplay && GetComponent<ReplayManager>() is { } replay) replay.GetRacersAndStartRecording(racers);

        if (SoundManager.instance is { musicStart: SoundManager.MusicStart.AfterCountdown } sound) sound.StartMusic();
        raceStarted = true;
    }

    /// <summary>Toggles the pause; ignored on the grid and once the player's race is over.</summary>
    public void PauseRace()
    {
        if (raceCompleted || _raceState == RaceState.StartingGrid) return;
        if (_raceState == RaceState.Paused)
        {
            SwitchRaceState(RaceState.Racing);
            GameTime.Scale = 1f;
            SoundManager.instance?.SetVolume();
            Log.Info("Race resumed");
        }
        else
        {
            SwitchRaceState(RaceState.Paused);
            GameTime.Scale = 0f;
            AudioListener.Volume = 0f;
            Log.Info("Race paused");
        }
    }

    static void PlayDefaultSound(AudioClip? clip) => SoundManager.instance?.PlayDefaultSound(clip);
}
