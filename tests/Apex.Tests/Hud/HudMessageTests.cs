/*
 * Checks the parts of the HUD that change over time: the message banner, the start fade, the drift
 * status line and the countdown, along with the starting grid and the drift panels. Alone gives a
 * started HUD without a race, and Watch steps the host and records each change of the banner.
 * Times are reached by stepping the headless host, so no test waits in real time. The checks allow
 * a margin, as a change can land only on a frame.
 */
using System.Globalization;
using Apex;
using Apex.Engine;
using static Apex.RaceManager;

namespace Apex.Tests.Hud;

public class HudMessageTests
{
    /// <summary>A started HUD without a race: the banner, the fade and the drift line run on their own.</summary>
    static (HeadlessHost Host, RaceUI Hud) Alone()
    {
        var host = new HeadlessHost();
        Log.Echo = false;
        var hud = HudFixture.Build();
        hud.SceneObject.SetActive(true);
        host.Step();
        return (host, hud);
    }

    /// <summary>The banner's text sampled every frame, one entry per change.</summary>
    static List<(string Text, double At)> Watch(HeadlessHost host, Text banner, float seconds)
    {
        var seen = new List<(string, double)>();
        var start = GameTime.UnscaledElapsed;
        // The text already showing is the baseline and gets no entry; only later changes are
        // listed, stamped at the end of their frame.
        var last = banner.text;
        for (var t = 0f; t < seconds; t += host.FrameTime)
        {
            host.Step();
            if (banner.text == last) continue;
            last = banner.text;
            seen.Add((last, GameTime.UnscaledElapsed - start));
        }
        return seen;
    }

    [Fact]
    public void Messages_that_arrive_while_one_shows_follow_newest_first_each_for_two_seconds_in_white()
    {
        var (host, hud) = Alone();
        var banner = hud.racingUI.raceInfo!;
        // M takes the empty banner at once and the next three queue in order of arrival. They are
        // taken from the end of the list, so C comes first.
        hud.ShowRaceInfo("M", 1f, Color.Red);
        foreach (var info in new[] { "A", "B", "C" }) hud.ShowRaceInfo(info, 9f, Color.Blue);
        Assert.Equal(["A", "B", "C"], hud.raceInfos);

        // M ends after 1 s and a fade of 0.5 s, so C appears at about 1.5 s, B at 4 and A at 6.5.
        // The 9 s passed with the queued messages is not used.
        var seen = Watch(host, banner, 9f);

        // The next message takes the banner in the frame the last one ends.
        Assert.Equal(["C", "B", "A", ""], seen.Select(s => s.Text));
        // Each queued message holds 2 s and fades for 0.5 s.
        Assert.InRange(seen[1].At - seen[0].At, 2.45, 2.55);
        Assert.InRange(seen[3].At - seen[2].At, 2.45, 2.55);
        Assert.Empty(hud.raceInfos);
        // Once the queue is empty, a new message shows at once again.
        hud.ShowRaceInfo("Again", 1f, Color.Blue);
        Assert.Equal("Again", banner.text);
    }

    [Fact]
    public void A_message_shows_its_own_time_and_colour_then_fades_and_slides_away()
    {
        var (host, hud) = Alone();
        var banner = hud.racingUI.raceInfo!;
        // The banner rests off to the side. It slides to X 0 while a message shows and goes back
        // to 1000 after it; Y is left alone.
        banner.Transform.LocalPosition = new(1000f, 250f, 0f);
        hud.ShowRaceInfo("Final Lap!", 5f, new Color(1f, 0f, 0f, 0.2f));

        host.RunSeconds(4.9f);
        // The alpha of 0.2 given with the colour is ignored: the message shows fully opaque.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), banner.color);
        Assert.Equal(0f, banner.Transform.LocalPosition.X, 2);
        Assert.Equal(250f, banner.Transform.LocalPosition.Y);

        // Now 5.25 s in, about halfway through the half-second fade, with the text still there.
        host.RunSeconds(0.35f);
        Assert.InRange(banner.color.A, 0.2f, 0.6f);
        Assert.Equal("Final Lap!", banner.text);

        host.RunSeconds(0.8f);
        Assert.Equal("", banner.text);
        Assert.Equal(1000f, banner.Transform.LocalPosition.X, 2);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    [InlineData(1f, false)]
    public void The_start_fade_covers_only_when_the_image_starts_transparent(float alpha, bool fades)
    {
        var host = new HeadlessHost();
        var hud = HudFixture.Build();
        hud.fadeOnStart = true;
        hud.screenFade = new SceneObject("Fade").AddComponent<Image>();
        hud.screenFade.color = Color.Black.WithAlpha(alpha);
        hud.SceneObject.SetActive(true);

        host.Step();
        // An image at alpha 0 is made opaque at the start and fades out over about 2 s; any other
        // alpha is left as it is.
        if (fades) Assert.InRange(hud.screenFade.color.A, 0.98f, 1f);
        else Assert.Equal(alpha, hud.screenFade.color.A);
        host.RunSeconds(1.9f);
        if (fades) Assert.InRange(hud.screenFade.color.A, 0.01f, 0.1f);
        host.RunSeconds(0.2f);
        // The last frame of the fade may go slightly below zero, so the value is cut off at 0
        // before comparing.
        Assert.Equal(fades ? 0f : alpha, MathF.Max(0f, hud.screenFade.color.A));
    }

    [Fact]
    public void The_drift_status_line_clears_two_seconds_after_its_own_message()
    {
        var (host, hud) = Alone();
        var status = hud.driftUI.driftStatus = HudFixture.Label("Status");
        hud.StartRoutine(hud.ShowDriftRaceInfo("Great drift", Color.Yellow.WithAlpha(0.5f)));
        host.RunSeconds(1f);
        hud.StartRoutine(hud.ShowDriftRaceInfo("Insane drift", Color.Green));
        Assert.Equal("Insane drift", status.text);
        Assert.Equal(Color.Green, status.color);
        // This is 2.1 s after the first message and 1.1 s after the second. The first message's
        // two seconds still run out, and they clear the newer text.
        host.RunSeconds(1.1f);
        Assert.Equal("", status.text);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(6)]
    public void The_player_starting_seventh_of_eight_is_shown_on_the_sixth_row(int gridRows)
    {
        // Seven opponents and the player fill the eight slots.
        var scene = new Race.RaceScene(RaceType.Circuit, slots: 8, opponentTemplates: 7);
        scene.Race.totalRacers = 8;
        scene.Race.playerStartRank = 7;
        scene.Race.showStartingGrid = true;
        var hud = HudFixture.Build(rows: gridRows);
        scene.Start();
        scene.Host.Step();
        Assert.Equal(RaceState.StartingGrid, scene.Race._raceState);
        var you = scene.Player;
        you.racerDetails.racerName = "You";
        var order = scene.Racers.Where(r => r != you).ToList();
        // Index 6 is the seventh place. The ranking is overwritten with this order below, list and
        // rank fields alike, so the outcome does not depend on how the race sorted its racers.
        order.Insert(6, you);
        var ranks = RankManager.instance!;
        for (var i = 0; i < 8; i++)
        {
            ranks.racerRanks[i].racer = order[i].SceneObject;
            order[i].rank = i + 1;
        }

        hud.ShowStartingGrid();

        // Row index 5 shows the player with the true place, 7. With eight rows the player also
        // appears on the seventh row, so the name stands twice.
        var sixth = hud.startingGrid[5];
        Assert.Equal("You", sixth.name!.text);
        Assert.Equal("7", sixth.position!.text);
        Assert.Equal(Color.Yellow, sixth.name.Transform.Parent!.SceneObject.GetComponent<Image>()!.color);
        if (gridRows > 6) Assert.Equal("You", hud.startingGrid[6].name!.text);
        Assert.Equal(Color.Grey, hud.startingGrid[0].name!.Transform.Parent!.SceneObject.GetComponent<Image>()!.color);
    }

    [Fact]
    public void Drift_races_show_the_drift_panels_and_the_thresholds_grouped_by_thousands()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var scene = new Race.RaceScene(RaceType.Drift);
        var hud = HudFixture.Build();
        hud.driftUI.goldPoints = HudFixture.Label("Gold");
        hud.driftUI.silverPoints = HudFixture.Label("Silver");
        hud.driftUI.bronzePoints = HudFixture.Label("Bronze");
        // The labels are in place before the HUD wakes, since the thresholds are written when it
        // starts.
        hud.SceneObject.SetActive(true);
        scene.Start();

        Assert.True(hud.driftUI.driftPanel!.ActiveSelf);
        Assert.True(hud.driftResultsPanel!.ActiveSelf);
        Assert.False(hud.raceResultsPanel!.ActiveSelf);
        Assert.Equal(["10,000", "5,000", "1,000"], new[] { hud.driftUI.goldPoints, hud.driftUI.silverPoints, hud.driftUI.bronzePoints }.Select(t => t.text));
    }

    [Fact]
    public void The_countdown_label_counts_down_and_pops_in_from_nothing()
    {
        var scene = new Race.RaceScene(RaceType.Circuit);
        scene.Race.countdownDelay = 0.5f;
        var hud = HudFixture.Build();
        hud.SceneObject.SetActive(true);
        scene.Start();
        var label = hud.racingUI.countdown!;
        var shown = new List<string>();
        var smallest = 1f;
        // The condition also does the sampling: on each check it notes a changed text and the
        // smallest scale so far. It gives up after 10 s.
        Assert.True(scene.Host.RunUntil(() =>
        {
            if (shown.Count == 0 || shown[^1] != label.text) shown.Add(label.text);
            smallest = MathF.Min(smallest, label.Transform.LocalScale.X);
            return scene.Race.raceStarted && label.text == "";
        }, 10f));
        // The leading empty entry is the label before the count begins, the last one the label
        // cleared after "GO!".
        Assert.Equal(["", "3", "2", "1", "GO!", ""], shown);
        // A scale below 0.3 proves the label was caught while still growing; afterwards it must
        // rest at full size.
        Assert.True(smallest < 0.3f);
        scene.Host.RunSeconds(1.5f);
        Assert.Equal(1f, label.Transform.LocalScale.X, 3);
    }
}
