using Apex.Content;
using Apex.Engine;

namespace Apex.Tests.Menu;

/// <summary>The track panel: open levels, browsing, buying a level, the race settings and the hand-off to the race.</summary>
public sealed class TrackSelectTests : MenuTestBase
{
    /// <summary>
    /// Seeds the store before opening, because the menu reads balance and unlocks as it starts.
    /// With unlockedLevels at 3, the levels at indices 0 to 2 are open.
    /// </summary>
    MenuManager OpenTracks(int coins, int unlockedLevels)
    {
        Returning(coins, unlockedLevels);
        var menu = OpenWithoutFades();
        menu.TrackSelect();
        Redraw(menu);
        return menu;
    }

    [Fact]
    public void A_fresh_install_opens_only_level_one_and_shows_it()
    {
        // Opens on an untouched store instead of using OpenTracks, so the menu goes through its
        // first start.
        var menu = Open();
        menu.fadeOnStart = false;
        menu.TrackSelect();
        Redraw(menu);
        Assert.Equal(0, menu.trackIndex);
        Assert.Equal([true, false], menu.menuTracks.Take(2).Select(t => t.unlocked));
        Assert.Equal("Harbour Loop", menu.trackName!.text);
        Assert.Equal("Level 1", menu.trackLength!.text);
        Assert.Equal((1, 400), (MenuManager.CurrentLevel, MenuManager.CurrentLevelReward));
    }

    [Fact]
    public void The_panel_opens_on_the_newest_open_level()
    {
        var menu = OpenTracks(0, unlockedLevels: 3);
        // Three open levels end at index 2, which is level 3 with its reward of 800.
        Assert.Equal(2, menu.trackIndex);
        Assert.Equal(3, menu.menuTracks.Count(t => t.unlocked));
        Assert.Equal((3, 800), (MenuManager.CurrentLevel, MenuManager.CurrentLevelReward));
        Assert.Equal("Dockside Dash", menu.trackName!.text);
        Assert.Equal("SpeedTrap", menu.raceType!.text);
        Assert.Equal(("2", "3", "$ 800"), (menu.lapCount!.text, menu.aiCount!.text, menu.Levelrewardtxt!.text));
        Assert.True(Shown(menu.raceButton));
        Assert.False(Shown(menu.buyTrackButton));
    }

    [Fact]
    public void After_the_last_level_is_won_the_panel_still_shows_the_last_level()
    {
        // Winning level 20 leaves 21 stored, one more than there are levels. Used as it is, it
        // would point to index 20, past the end, so the panel has to stop at 19.
        var menu = OpenTracks(0, unlockedLevels: 21);
        Assert.Equal(19, menu.trackIndex);
        Assert.Equal("Apex Championship", menu.trackName!.text);
        Assert.Equal(20, MenuManager.CurrentLevel);
    }

    /// <summary>
    /// Values below 1 and text count as 1, and 25 is cut to the 20 levels. int.MinValue covers
    /// wrap-around: subtracting 1 from it in unchecked arithmetic gives int.MaxValue.
    /// </summary>
    public static TheoryData<object, int> StoredUnlocks => new()
    {
        // What "UnlockedLevels" holds, the levels open at menu start
        { 0, 1 },
        { -1, 1 },
        { int.MinValue, 1 },
        { "seven", 1 },
        { 7, 7 },
        { 25, 20 },
    };

    [Theory]
    [MemberData(nameof(StoredUnlocks))]
    public void An_unlock_count_out_of_range_or_of_the_wrong_type_still_opens_level_one_and_never_more_than_all(object stored, int open)
    {
        // The balance makes this a returning player; a first start would erase the unlock value
        // under test.
        store.SetInt(StoredKeys.Currency, 0);
        // The text row is stored as a string, so the menu's integer read meets a value of another
        // type.
        if (stored is int count) store.SetInt(StoredKeys.UnlockedLevels, count);
        else store.SetString(StoredKeys.UnlockedLevels, (string)stored);
        var menu = OpenWithoutFades();
        menu.TrackSelect();

        Assert.Equal(open, menu.menuTracks.Count(t => t.unlocked));
        Assert.Equal(open - 1, menu.trackIndex);
    }

    [Fact]
    public void Browsing_wraps_and_a_locked_level_keeps_the_last_open_one_chosen()
    {
        var menu = OpenTracks(0, unlockedLevels: 3);
        // Moves from the last open level to the first locked one. The panel shows the locked level
        // and its price, but CurrentLevel and its reward stay on level 3, so a locked level is
        // never the one chosen.
        menu.NextArrow();
        Assert.Equal(3, menu.trackIndex);
        Assert.True(Shown(menu.buyTrackButton));
        Assert.False(Shown(menu.raceButton));
        Assert.True(menu.locked!.Enabled);
        Assert.Equal("$ 1000", menu.Levelrewardtxt!.text);
        Assert.Equal((3, 800), (MenuManager.CurrentLevel, MenuManager.CurrentLevelReward));

        // Jumps to the last level so that one press forward wraps from 19 to 0 and one press back
        // wraps from 0 to 19.
        menu.trackIndex = 19;
        menu.NextArrow();
        Assert.Equal(0, menu.trackIndex);
        menu.PreviousArrow();
        Assert.Equal(19, menu.trackIndex);
    }

    [Fact]
    public void A_bought_level_can_be_raced_now_and_stays_open_at_the_next_start()
    {
        var menu = OpenTracks(2500, unlockedLevels: 3);
        menu.trackIndex = 6;
        Redraw(menu);
        menu.Buy();
        // The level costs 2000, the same as its reward: 2500 - 2000 = 500.
        Assert.Equal(500, PlayerData.currency);
        Assert.True(menu.menuTracks[6].unlocked);
        Assert.Equal(1, store.GetInt("levelss6"));
        // Balance and level flag must be written in one group, and in only one, so that the
        // payment and the level are stored together.
        Assert.Equal([StoredKeys.Currency, "levelss6"], Assert.Single(store.Groups));
        Assert.Equal((7, 2000), (MenuManager.CurrentLevel, MenuManager.CurrentLevelReward));
        Assert.True(Shown(menu.raceButton));
        // Buying sets the level's own flag and leaves the unlock count alone. Raising the count to
        // 7 would also open levels 4 to 6, which were not paid for.
        Assert.Equal(3, store.GetInt(StoredKeys.UnlockedLevels));

        // Loads the menu again on the same store, so level 7 can be open only through its stored
        // flag, while level 6 stays locked.
        var again = Open();
        Assert.True(again.menuTracks[6].unlocked);
        Assert.False(again.menuTracks[5].unlocked);
        Assert.Equal(1, store.GetInt("levelss6"));
    }

    [Fact]
    public void A_level_the_player_cannot_afford_shows_the_notice()
    {
        var menu = OpenTracks(999, unlockedLevels: 3);
        // Goes to level 4, which costs 1000, one more than the balance of 999.
        menu.NextArrow();
        menu.Buy();
        Assert.False(menu.menuTracks[3].unlocked);
        Assert.Equal(999, PlayerData.currency);
        Assert.Equal("NOT ENOUGH CURRENCY", menu.promptTitle!.text);
        Assert.Equal("You do not have enough currency to buy this track", menu.promptText!.text);
    }

    /// <summary>
    /// The bike index counts from 0 and the required number from 1. Index 2 is bike 3, which is too
    /// low for 5 but enough for 3; index 0 is bike 1, too low for 2, and index 1 is bike 2, which
    /// is enough.
    /// </summary>
    [Theory]
    [InlineData(2, 5, true)]
    [InlineData(2, 3, false)]
    [InlineData(0, 2, true)]
    [InlineData(1, 2, false)]
    public void The_bike_hint_asks_for_the_level_s_bike_without_blocking_the_race(int bikeIndex, int requiredBike, bool hint)
    {
        var menu = OpenTracks(0, unlockedLevels: 20);
        menu.vehicleIndex = bikeIndex;
        menu.menuTracks[4].requiredBikeNumber = requiredBike;
        menu.trackIndex = 4;
        Redraw(menu);
        Assert.Equal(hint, Shown(menu.NotifyBikeTxt));
        if (hint) Assert.Equal("Required bike # " + requiredBike + " or higher to win the race", menu.NotifyBikeTxt!.text);
        Assert.True(Shown(menu.raceButton));
    }

    [Fact]
    public void The_adjusters_stay_within_their_limits()
    {
        var menu = OpenTracks(0, unlockedLevels: 1);
        var level = menu.menuTracks[0];
        // Each step overshoots its limit to show that the adjusters stop there instead of
        // wrapping: laps stay within 1 to 1000 and opponents within 0 to 5.
        menu.AdjustLaps(-5);
        Assert.Equal(1, level.laps);
        menu.AdjustLaps(5000);
        Assert.Equal(1000, level.laps);
        menu.AdjustAiCount(10);
        Assert.Equal(5, level.aiCount);
        menu.AdjustAiCount(-10);
        Assert.Equal(0, level.aiCount);
        menu.AdjustRaceType(3);
        Assert.Equal(RaceManager.RaceType.SpeedTrap, level.raceType);
        // Race types stop at Circuit on the low end and Drift on the high end; difficulties stop
        // at Custom and Meduim.
        menu.AdjustRaceType(-9);
        Assert.Equal(RaceManager.RaceType.Circuit, level.raceType);
        menu.AdjustRaceType(20);
        Assert.Equal(RaceManager.RaceType.Drift, level.raceType);
        menu.AdjustAiDifficulty(10);
        Assert.Equal(OpponentControl.AiDifficulty.Meduim, level.aiDifficulty);
        menu.AdjustAiDifficulty(-10);
        Assert.Equal(OpponentControl.AiDifficulty.Custom, level.aiDifficulty);
        // The test does not redraw after the last change, so the adjusters must refresh the labels
        // themselves.
        Assert.Equal("0", menu.aiCount!.text);
    }

    [Fact]
    public void Play_writes_the_hand_off_keys_in_order_and_loads_the_race_behind_the_loading_bar()
    {
        // The bike must be owned as well as selected, or the menu would not hand it to the race.
        store.SetInt("Falcon400", 1);
        store.SetInt(StoredKeys.SelectedVehicle, 2);
        var raceBuilt = false;
        OnlyTheMenuAnd(race: StepwiseRace(() => raceBuilt = true));
        var menu = OpenTracks(0, unlockedLevels: 6);
        // Drops the writes made while opening, so that the list compared below comes from Play
        // alone.
        store.Written.Clear();

        // Starts from false so that the check below proves Play sets it: a race started this way
        // is the level's own.
        MenuManager.LevelsOwnRace = false;
        menu.Play();
        Assert.Equal(MenuManager.State.Loading, menu.state);
        Assert.True(MenuManager.LevelsOwnRace);
        Assert.True(menu.loadingPanel!.ActiveSelf);
        // Compares the whole list, so a missing, additional, repeated or reordered write fails.
        Assert.Equal(
            [StoredKeys.SelectedVehicle, StoredKeys.PlayerVehicle, StoredKeys.RaceType, StoredKeys.AiDifficulty, StoredKeys.Opponents, StoredKeys.Laps, StoredKeys.MVehicleIndex],
            store.Written);
        Assert.Equal("Falcon400", store.GetString(StoredKeys.PlayerVehicle));
        Assert.Equal("Elimination", store.GetString(StoredKeys.RaceType));
        Assert.Equal("Meduim", store.GetString(StoredKeys.AiDifficulty));
        Assert.Equal((4, 3, 2), (store.GetInt(StoredKeys.Opponents), store.GetInt(StoredKeys.Laps), store.GetInt(StoredKeys.MVehicleIndex)));
        Assert.Equal((6, 1600), (MenuManager.CurrentLevel, MenuManager.CurrentLevelReward));

        host.Step(3);
        Assert.InRange(menu.loadingBar!.fillAmount, 0.1f, 0.89f);
        Assert.True(host.RunUntil(() => raceBuilt && Runtime.ActiveScene.Name == MenuManager.RaceScene, 2f));
        // The race still reaches the menu's tables after the menu scene is gone.
        Assert.Equal(152, MenuManager.mee!.BikeMaxSpeed[2]);
    }

    [Theory]
    [InlineData("TimeTrial")]
    [InlineData("Drift")]
    public void Every_open_level_also_offers_a_time_trial_and_a_drift_race_ridden_alone(string mode)
    {
        OnlyTheMenuAnd(race: StepwiseRace(() => { }));
        var menu = OpenTracks(0, unlockedLevels: 6);
        // Level 7 is locked here, so both extra modes are hidden; going back to level 6 brings
        // them out again.
        menu.NextArrow();
        Assert.False(Shown(menu.timeTrialButton));
        Assert.False(Shown(menu.driftButton));
        menu.PreviousArrow();
        Assert.True(Shown(menu.timeTrialButton));
        Assert.True(Shown(menu.driftButton));

        (mode == "TimeTrial" ? menu.timeTrialButton : menu.driftButton)!.onClick.Invoke();
        Assert.Equal(MenuManager.State.Loading, menu.state);
        Assert.Equal(mode, store.GetString(StoredKeys.RaceType));
        // Riding alone means 0 opponents, but the laps are still the level's own 3, as with Play.
        Assert.Equal((0, 3), (store.GetInt(StoredKeys.Opponents), store.GetInt(StoredKeys.Laps)));
        Assert.Equal((6, 1600), (MenuManager.CurrentLevel, MenuManager.CurrentLevelReward));
        // Marks the race as an extra mode rather than the level's own race, the opposite of what
        // Play sets.
        Assert.False(MenuManager.LevelsOwnRace);
    }

    [Fact]
    public void The_race_scene_started_from_the_menu_sets_up_the_chosen_level()
    {
        var menu = OpenTracks(0, unlockedLevels: 3);
        menu.Play();
        var fills = new List<float>();
        // The condition also samples the loading bar each time it is checked. It waits for the
        // race manager as well as the scene name, since the checks below read that instance.
        Assert.True(host.RunUntil(() =>
        {
            fills.Add(menu.loadingBar!.fillAmount);
            return Runtime.ActiveScene.Name == MenuManager.RaceScene && RaceManager.instance is not null;
        }, 5f));
        // The race builds in pieces, so the bar shows part of the way before the race runs.
        Assert.Contains(fills, f => f > 0f && f < 0.9f);
        host.Step();
        Assert.Equal(3, MenuManager.CurrentLevel);
        Assert.Equal(RaceManager.RaceType.SpeedTrap, RaceManager.instance._raceType);
        Assert.NotNull(SceneObject.FindComponent<Levelmanager>());
    }

    /// <summary>The build with a stand-in race that builds in steps, or with no race at all.</summary>
    static void OnlyTheMenuAnd(Func<Scene, IEnumerable<float>>? race)
    {
        BuildWithoutRace();
        // With null the race scene stays unregistered, which is the case of a build without a
        // race.
        if (race is not null) SceneLoader.Register(MenuManager.RaceScene, race);
    }

    static Func<Scene, IEnumerable<float>> StepwiseRace(Action built) => _ => Steps(built);

    /// <summary>
    /// Yields 0.1 to 0.8, one value per step. The callback runs only when the loader asks for more
    /// after the eighth value, so it signals that the build ran to its end.
    /// </summary>
    static IEnumerable<float> Steps(Action built)
    {
        for (var i = 1; i <= 8; i++) yield return i / 10f;
        built();
    }

    [Fact]
    public void A_bike_on_show_that_is_not_owned_is_not_handed_to_the_race()
    {
        var menu = OpenTracks(0, unlockedLevels: 1);
        // Puts an unowned bike on show without buying it. Play must then hand over the owned first
        // bike, index 0, in both the index and the name key.
        menu.vehicleIndex = 5;
        menu.Play();
        Assert.Equal(0, store.GetInt(StoredKeys.MVehicleIndex));
        Assert.Equal("Sparrow125", store.GetString(StoredKeys.PlayerVehicle));
    }

    [Fact]
    public void Without_the_race_in_the_build_the_menu_returns_to_the_panel()
    {
        OnlyTheMenuAnd(race: null);
        var menu = OpenTracks(0, unlockedLevels: 1);
        // Recording has to begin before Play, which logs the error during the call.
        using var log = Log.Record();
        menu.Play();
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("not in the build"));
        // The panel is checked one frame after the failed load, when the menu must have left its
        // Loading state.
        host.Step();
        Assert.Equal(MenuManager.State.TrackSelect, menu.state);
        Assert.True(menu.trackSelectPanel!.ActiveSelf);
    }

    [Fact]
    public void The_best_lap_label_shows_each_levels_own_best_lap()
    {
        var menu = OpenTracks(0, unlockedLevels: 3);
        // The scene's shared key belongs to whichever level was raced fastest; the panel never shows it.
        store.SetString(StoredKeys.BestTime(MenuManager.RaceScene), "0:31:00");
        // The level number counts from 1, so 2 belongs to the track at index 1.
        store.SetString(StoredKeys.BestTime(MenuManager.RaceScene, 2), "1:02:34");
        menu.trackIndex = 1;
        Redraw(menu);
        Assert.Equal("1:02:34", menu.bestTime!.text);
        // Moves on to level 3, which has no time of its own. It must show dashes although the
        // shared key holds 0:31:00.
        menu.NextArrow();
        Assert.Equal("--:--:--", menu.bestTime.text);
    }
}
