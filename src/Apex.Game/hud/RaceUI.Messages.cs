using System.Collections;
using System.Numerics;
using Apex.Engine;

namespace Apex;

// Start-up, the screen fade, the starting grid, the countdown label and the race information banner.
public partial class RaceUI
{
    /// <summary>Where the banner rests while it shows a message, and where it waits off screen (local x).</summary>
    const float BannerShownX = 0f, BannerHiddenX = 1000f;

    static readonly Color White = new(1f, 1f, 1f, 1f);

    protected override void BeforeFirstFrame()
    {
        if (fadeOnStart && screenFade is not null) StartRoutine(nameof(ScreenFadeOut), ScreenFadeOut(fadeSpeed));
        ClearUI();
        ConfigureUiBasedOnRaceType();
        UpdateUIPanels();
        CallLater(callaferdelay, 3f);
    }

    public void callaferdelay() => Player_biker = player?.GetComponent<Motorbike_Controller>() ?? Player_biker;

    /// <summary>Uncovers the screen: an image that starts transparent covers it at once, then clears at <paramref name="speed"/> per second.</summary>
    public IEnumerator ScreenFadeOut(float speed)
    {
        if (screenFade is null) yield break;
        var color = screenFade.color;
        if (color.A > 0f) yield break;
        color = color.WithAlpha(1f);
        screenFade.color = color;
        while (color.A > 0f)
        {
            color = color.WithAlpha(color.A - GameTime.Delta * speed);
            screenFade.color = color;
            yield return null;
        }
    }

    public void ConfigureUiBasedOnRaceType()
    {
        var race = RaceManager.instance;
        if (race is null) return;
        var drift = race._raceType == RaceManager.RaceType.Drift;
        driftUI.driftPanel?.SetActive(drift);
        raceResultsPanel?.SetActive(!drift);
        driftResultsPanel?.SetActive(drift);
        if (!drift) return;
        Set(driftUI.goldPoints, race.goldDriftPoints.ToString("N0"));
        Set(driftUI.silverPoints, race.silverDriftPoints.ToString("N0"));
        Set(driftUI.bronzePoints, race.bronzeDriftPoints.ToString("N0"));
    }

    /// <summary>Pops the countdown label in from nothing with every new value.</summary>
    public void SetCountDownText(string value)
    {
        if (racingUI.countdown is not { } label) return;
        label.text = value;
        var scale = label.Transform.LocalScale;
        Tween.ScaleFrom(label.SceneObject, new Vector3(0f, 0f, scale.Z)).SetEase(EaseType.easeOutBack);
    }

    public void StartCountDown(float time)
    {
        if (RaceManager.instance is { } race) StartRoutine(nameof(RaceManager.Countdown), race.Countdown(time));
    }

    public void CloseNitroPop()
    {
        GameTime.Scale = 1f;
        StartNitroPop?.SetActive(false);
        StartCountDown(1f);
    }

    /// <summary>The grid in start order; the player, called "You", is always in view on the sixth row when starting further back.</summary>
    public void ShowStartingGrid()
    {
        var ranks = RankManager.instance;
        if (startingGrid.Count == 0 || ranks is null) return;
        for (var i = 0; i < ranks.totalRacers; i++)
        {
            var record = i < ranks.racerRanks.Count ? ranks.racerRanks[i]?.racer?.GetComponent<Statistics>() : null;
            if (record is null) return;
            // A player further back than the grid has rows is still shown on the sixth.
            if (record.racerDetails.racerName == "You" && record.rank > 5 && startingGrid.Count > 5) StoredPos = record.rank;
            if (i >= startingGrid.Count) continue;
            var row = startingGrid[i];
            Set(row.position, record.rank.ToString());
            Set(row.name, record.racerDetails.racerName);
            Set(row.vehicleName, record.racerDetails.vehicleName);
            ColourGridRow(row, row.name?.text == "You");
        }
        if (StoredPos < 100 && startingGrid.Count > 5)
        {
            var sixth = startingGrid[5];
            ColourGridRow(sixth, player: true);
            Set(sixth.name, "You");
            Set(sixth.position, StoredPos.ToString());
        }
    }

    void ColourGridRow(RacerInfoUI row, bool player)
    {
        var colors = racingUI.RefColor;
        if (colors.Length < 2 || row.name?.Transform.Parent?.SceneObject.GetComponent<Image>() is not { } background) return;
        background.color = player ? colors[0] : colors[1];
    }

    /// <summary>Starts a race information message on the HUD, for scene wiring.</summary>
    public void ShowRaceInfo(string info, float time, Color c) => StartRoutine(nameof(RaceInfo), RaceInfo(info, time, c));

    /// <summary>
    /// Shows a message on the banner: it slides in, stays <paramref name="time"/> seconds, fades and slides out.
    /// A message that arrives while another shows waits in <see cref="raceInfos"/>, without its time and colour.
    /// </summary>
    public IEnumerator RaceInfo(string info, float time, Color c)
    {
        if (racingUI.raceInfo is not { } banner) yield break;
        if (!string.IsNullOrEmpty(banner.text))
        {
            raceInfos.Add(info);
            yield break;
        }
        banner.text = info;
        var color = c.WithAlpha(1f);
        banner.color = color;
        MoveBanner(banner, BannerShownX, 0.5f, EaseType.easeOutBack);
        yield return Wait.Seconds(time);
        while (color.A > 0f)
        {
            color = color.WithAlpha(color.A - 2f * GameTime.Delta);
            banner.color = color;
            yield return null;
        }
        banner.text = string.Empty;
        MoveBanner(banner, BannerHiddenX, 0.5f, EaseType.linear);
        CheckRaceInfoList();
    }

    static void MoveBanner(Text banner, float x, float time, EaseType ease)
    {
        var at = banner.Transform.LocalPosition;
        Tween.MoveTo(banner.SceneObject, new Vector3(x, at.Y, at.Z), local: true).SetTime(time).SetEase(ease);
    }

    /// <summary>Shows the newest waiting message, for 2 s in white.</summary>
    public void CheckRaceInfoList()
    {
        if (raceInfos.Count == 0) return;
        var last = raceInfos[^1];
        raceInfos.RemoveAt(raceInfos.Count - 1);
        StartRoutine(nameof(RaceInfo), RaceInfo(last, 2f, White));
    }

    public IEnumerator ShowDriftRaceInfo(string info, Color c)
    {
        if (driftUI.driftStatus is not { } status) yield break;
        status.text = info;
        status.color = c;
        yield return Wait.Seconds(2f);
        status.text = string.Empty;
    }
}
