/*
 * Checks how a race ends for the player and what that pays, unlocks and stores. Most tests call
 * Field, which starts a RaceScene whose riders keep a fixed order, then end the race through
 * FinishAt, EndRace, a knockout or a clock. Results are read from the race manager, the key-value
 * store and the count of sounds played. Level, reward and currency are static, so Field sets them
 * anew and a test overrides them only after calling it. The change to the final race state comes
 * two seconds after the end, which is why many tests run the host a little short of that and then
 * past it.
 */
using Apex;
using Apex.Engine;
using static Apex.RaceManager;

namespace Apex.Tests.Race;

/// <summary>The player's finish and its coins and unlock, knockouts, the elimination clock and the forced failure.</summary>
public class RaceEndTests
{
    /// <summary>A race of scripted riders at fixed speeds (fastest first), the player in the slot given, started at once.</summary>
    static RaceScene Field(RaceType type, int racers, int playerSlot, int seed = 1)
    {
        var scene = new RaceScene(type, slots: 6, seed: seed);
        scene.Race.totalRacers = racers;
        scene.Race.playerStartRank = playerSlot;
        // Starts the balance at nothing, so the stored coins can be compared with one payment.
        PlayerData.currency = 0;
        (MenuManager.CurrentLevel, MenuManager.CurrentLevelReward) = (1, 1);
        Sounds("winSound", "failsound", "SelectionSound");
        scene.Start();
        // The slots run back from the line, so the front of the grid rides fastest and the order never changes.
        foreach (var racer in scene.Racers)
        {
            // Finds a racer's slot by where it stands, which works only before the race starts,
            // while the movers still hold everyone on the grid.
            var slot = scene.Race.spawnpoints.FindIndex(s => (s.Position - racer.Transform.Position).Length() < 0.1f);
            // Slot index 0 rides at 40 m/s, 1 at 35, 2 at 30 and 3 at 25.
            racer.GetComponent<ScriptedMover>()!.speed = 40f - 5f * slot;
        }
        // The movers stay put until raceStarted, so tests that time the race can count from this
        // return.
        Assert.True(scene.Host.RunUntil(() => scene.Race.raceStarted, 10f));
        return scene;
    }

    /// <summary>
    /// Registers silent 0.1 s clips under the given names, so the headless audio can count how
    /// often each was played. The holder stays inactive until its list is full, so the manager
    /// wakes with the sounds in place.
    /// </summary>
    static void Sounds(params string[] names)
    {
        var holder = new SceneObject("Sound manager");
        holder.SetActive(false);
        holder.AddComponent<AudioSource>();
        var sounds = holder.AddComponent<SoundManager>();
        foreach (var name in names)
            sounds.additionalGameSounds.Add(new SoundManager.AdditionalGameSounds { soundName = name, sound = Synth.Silence(name, 0.1f) });
        holder.SetActive(true);
    }

    /// <summary>
    /// The places pay 100, 75 and 50 percent, then nothing. 1001 at 75 percent is 750.75 and pays
    /// 750; 999 at half is 499.5 and pays 499; 1 at 75 percent pays 0.
    /// </summary>
    [Theory]
    [InlineData(1000, 1, 1000)]
    [InlineData(1000, 2, 750)]
    [InlineData(1000, 3, 500)]
    [InlineData(1000, 4, 0)]
    [InlineData(1000, 6, 0)]
    // Shares with a fraction pay the whole coins below them.
    [InlineData(1001, 2, 750)]
    [InlineData(999, 3, 499)]
    [InlineData(1, 2, 0)]
    public void A_place_pays_its_share_of_the_reward_in_whole_coins_even_without_a_hud(int reward, int place, int coins)
    {
        var scene = Field(RaceType.Circuit, racers: 1, playerSlot: 1);
        // A balance that isn't zero shows that the payment is added to it and does not replace it.
        KeyValueStore.SetInt(StoredKeys.Currency, 20);
        MenuManager.CurrentLevelReward = reward;
        scene.Race.CalculateRaceRewards(place);
        Assert.Equal((coins, 20 + coins), (scene.Race.rewardPaid, KeyValueStore.GetInt(StoredKeys.Currency)));
    }

    /// <summary>
    /// Three levels are open in each case. Winning level 3 opens a fourth, winning level 2 again
    /// leaves three but still pays, and fourth place on level 3 neither opens nor pays.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 4, 2500)]
    [InlineData(2, 1, 3, 2500)]
    [InlineData(3, 4, 3, 0)]
    public void Winning_the_newest_open_level_opens_the_next_and_pays(int level, int rank, int unlockedAfter, int coins)
    {
        var scene = Field(RaceType.Circuit, racers: 4, playerSlot: 1);
        KeyValueStore.SetInt(StoredKeys.UnlockedLevels, 3);
        MenuManager.CurrentLevel = level;
        MenuManager.CurrentLevelReward = 2500;
        scene.Player.FinishAt(rank);

        Assert.True(scene.Race.raceCompleted);
        Assert.Equal(unlockedAfter, KeyValueStore.GetInt(StoredKeys.UnlockedLevels));
        Assert.Equal(coins, KeyValueStore.GetInt(StoredKeys.Currency));
        // Coins and unlock are settled at once, while the state still reads Racing for the two
        // seconds before the end panel.
        Assert.Equal(RaceState.Racing, scene.Race._raceState);
        scene.Host.RunSeconds(2.1f);
        // Places 1 to 3 count as completing the race; fourth ends in the same state as a knockout.
        Assert.Equal(rank < 4 ? RaceState.Complete : RaceState.KnockedOut, scene.Race._raceState);
        Assert.Equal(rank < 4 ? 1 : 0, scene.Host.Audio.CountPlayed("winSound"));
        Assert.Equal(1, scene.Host.Audio.CountPlayed("SelectionSound"));
    }

    [Theory]
    [InlineData(RaceType.Drift, 1, 2500)]
    [InlineData(RaceType.Drift, 3, 1250)]
    [InlineData(RaceType.Circuit, 1, 2500)]
    public void A_mode_raced_on_a_level_instead_of_its_own_race_pays_its_place_but_opens_no_level(RaceType type, int medal, int coins)
    {
        var scene = Field(type, racers: 1, playerSlot: 1);
        KeyValueStore.SetInt(StoredKeys.UnlockedLevels, 3);
        (MenuManager.CurrentLevel, MenuManager.CurrentLevelReward, MenuManager.LevelsOwnRace) = (3, 2500, false);
        try
        {
            scene.Race.EndRace(medal);
        }
        finally
        {
            // The flag is static, so it has to be put back even when EndRace throws, or later
            // tests would open no levels.
            MenuManager.LevelsOwnRace = true;
        }
        Assert.Equal(3, KeyValueStore.GetInt(StoredKeys.UnlockedLevels));
        Assert.Equal(coins, KeyValueStore.GetInt(StoredKeys.Currency));
        // 0 stands for no place kept, so a win in a borrowed mode leaves no podium record either.
        Assert.Equal(0, StoredProgress.BestPlace(3));
    }

    [Fact]
    public void A_levels_best_podium_place_is_kept_and_only_a_better_one_replaces_it()
    {
        var scene = Field(RaceType.Circuit, racers: 4, playerSlot: 1);
        KeyValueStore.SetInt(StoredKeys.UnlockedLevels, 5);
        (MenuManager.CurrentLevel, MenuManager.CurrentLevelReward) = (2, 1000);

        scene.Race.EndRace(2);
        Assert.Equal("2nd - silver", StoredProgress.PlaceText(StoredProgress.BestPlace(2)));
        // Fourth is off the podium and the third place after it is worse than second, so neither
        // may touch the stored 2.
        scene.Race.EndRace(4);
        scene.Race.EndRace(3);
        Assert.Equal(2, StoredProgress.BestPlace(2));
        scene.Race.EndRace(1);

        Assert.Equal(1, StoredProgress.BestPlace(2));
        Assert.Equal(1, StoredProgress.LevelsWon());
        // Text that is not a number reads as no place at all, and does not throw.
        KeyValueStore.SetString(StoredKeys.BestPlace(4), "first");
        Assert.Equal("--", StoredProgress.PlaceText(StoredProgress.BestPlace(4)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_win_pays_and_opens_the_next_level_in_one_write_group_even_from_a_stored_count_below_one(int stored)
    {
        var scene = Field(RaceType.Circuit, racers: 2, playerSlot: 1);
        // Swapped in after Field, so the recorded groups hold nothing from the scene's set-up.
        var store = new Tests.Menu.RecordingStore();
        KeyValueStore.Use(store);
        store.SetInt(StoredKeys.UnlockedLevels, stored);
        MenuManager.CurrentLevelReward = 1000;

        scene.Player.FinishAt(1);

        // Stored counts of 1, 0 and -3 all end at 2: anything below one is treated as level 1
        // being open, and winning level 1 opens the next.
        Assert.Equal((1000, 2), (store.GetInt(StoredKeys.Currency), store.GetInt(StoredKeys.UnlockedLevels)));
        // Single proves that coins, unlock and best place went out together, and the list fixes
        // their order.
        Assert.Equal([StoredKeys.Currency, StoredKeys.UnlockedLevels, StoredKeys.BestPlace(1)], Assert.Single(store.Groups));
    }

    [Fact]
    public void A_missing_unlock_key_opens_nothing()
    {
        var scene = Field(RaceType.Circuit, racers: 2, playerSlot: 1);
        scene.Player.FinishAt(1);
        // The default of 0 comes back only because the win wrote no key. A key that is present but
        // holds 0 is raised to 2, as the test above shows.
        Assert.Equal(0, KeyValueStore.GetInt(StoredKeys.UnlockedLevels, 0));
    }

    [Fact]
    public void The_win_animation_is_one_of_three_each_about_a_third_of_the_time()
    {
        var counts = new Dictionary<string, int>();
        for (var seed = 1; seed <= 60; seed++)
        {
            // A new scene per seed gives each draw its own random sequence, and fixed seeds make
            // the counts repeat from run to run.
            var scene = Field(RaceType.Circuit, racers: 1, playerSlot: 1, seed: seed);
            scene.Race.EndRace(1);
            counts[scene.Race.winAnimation] = counts.GetValueOrDefault(scene.Race.winAnimation) + 1;
            Assert.True(StopAnims);
        }
        Assert.Equal(["actA", "actB", "actC"], counts.Keys.Order());
        // 60 draws over three animations average 20 each, so 10 to 30 leaves room for chance but
        // catches a lopsided choice.
        Assert.All(counts.Values, n => Assert.InRange(n, 10, 30));
    }

    [Fact]
    public void Giving_up_loses_in_sixth_place_with_no_coins_and_fails_two_seconds_later()
    {
        var scene = Field(RaceType.Circuit, racers: 4, playerSlot: 1);
        MenuManager.CurrentLevelReward = 1000;
        // Put in the lead first, so the loss can only come from giving up.
        scene.Player.rank = 1;

        scene.Race.MakeFaillForcily();

        // Sixth is set outright, although only four riders are racing.
        Assert.Equal(6, scene.Player.rank);
        Assert.True(scene.Player.finishedRace);
        Assert.Equal(0, scene.Race.rewardPaid);
        Assert.Equal(0, KeyValueStore.GetInt(StoredKeys.Currency, 0));
        scene.Host.RunSeconds(1.9f);
        Assert.Equal(RaceState.Racing, scene.Race._raceState);
        scene.Host.RunSeconds(0.2f);
        Assert.Equal(RaceState.KnockedOut, scene.Race._raceState);
        Assert.Equal(1, scene.Host.Audio.CountPlayed("failsound"));
    }

    [Fact]
    public void Elimination_knocks_the_last_out_every_thirty_seconds_and_a_surviving_player_wins()
    {
        var scene = Field(RaceType.Elimination, racers: 4, playerSlot: 1);
        var rivals = scene.Racers.Where(r => r != scene.Player).ToList();
        // Taken right at the start, so the countdown is left out of the times below.
        var go = GameTime.Elapsed;

        // Each pair is seconds since the start and rivals out by then, half a second either side
        // of 30 and 60 and just short of 90.
        foreach (var (seconds, out_) in new[] { (29.5f, 0), (30.5f, 1), (59.5f, 1), (60.5f, 2), (89.5f, 2) })
        {
            // Runs only what is left to the next mark, measured from the clock, so frame rounding
            // does not add up over 90 seconds.
            scene.Host.RunSeconds(seconds - (float)(GameTime.Elapsed - go));
            Assert.Equal(out_, rivals.Count(r => r.knockedOut));
        }
        Assert.False(scene.Player.finishedRace);
        // At 90.5 s the third rival goes, and the player, alone on the track, finishes without
        // crossing a line.
        scene.Host.RunSeconds(1f);
        Assert.All(rivals, r => Assert.True(r.knockedOut));
        Assert.True(scene.Player.finishedRace);
        Assert.True(scene.Race.raceCompleted);
        Assert.False(scene.Player.knockedOut);
    }

    [Fact]
    public void An_eliminated_player_fails_two_seconds_later()
    {
        var scene = Field(RaceType.Elimination, racers: 4, playerSlot: 4);
        // From the fourth slot the player is slowest and last, so the first elimination at 30 s
        // takes it.
        Assert.True(scene.Host.RunUntil(() => scene.Player.knockedOut, 31f));
        Assert.Equal(("ELIMINATED", "You were eliminated from the race."), (scene.Race.Title, scene.Race.Reason));
        Assert.False(scene.Race.raceCompleted);
        scene.Host.RunSeconds(1.9f);
        Assert.Equal(RaceState.Racing, scene.Race._raceState);
        scene.Host.RunSeconds(0.2f);
        Assert.Equal(RaceState.KnockedOut, scene.Race._raceState);
        Assert.Equal(0, scene.Race.rewardPaid);
    }

    [Fact]
    public void The_elimination_clock_waits_for_go_and_stops_once_complete()
    {
        var scene = new RaceScene(RaceType.Elimination, slots: 6);
        scene.Race.totalRacers = 4;
        // The starting grid holds the race back, so 40 s, longer than a whole interval, must leave
        // the counter at its full 30.
        scene.Race.showStartingGrid = true;
        scene.Start();
        scene.Host.RunSeconds(40f);
        Assert.Equal(30f, scene.Race.eliminationCounter);
        Assert.DoesNotContain(scene.Racers, r => r.knockedOut);

        scene.Race.StartRace();
        scene.Host.RunSeconds(10f);
        Assert.InRange(scene.Race.eliminationCounter, 19.9f, 20.1f);
        scene.Race.SwitchRaceState(RaceState.Complete);
        // About 20 s were left, so a clock still running would reach zero here and knock someone
        // out.
        scene.Host.RunSeconds(25f);
        Assert.InRange(scene.Race.eliminationCounter, 19.9f, 20.1f);
        Assert.DoesNotContain(scene.Racers, r => r.knockedOut);
    }

    [Fact]
    public void In_a_lap_knockout_the_last_is_out_when_the_second_to_last_crosses_the_line()
    {
        var scene = Field(RaceType.LapKnockout, racers: 4, playerSlot: 1);
        // These riders have no body to sweep through a trigger, so their movers report the
        // crossings. It has to follow the spawn, since it sets the line on movers that already
        // exist.
        scene.WithLapLine();
        // Speed order is track order, so index 2 is second to last and index 3 last.
        var byStart = scene.Racers.OrderByDescending(r => r.GetComponent<ScriptedMover>()!.speed).ToList();
        var (third, fourth) = (byStart[2], byStart[3]);

        Assert.True(scene.Host.RunUntil(() => third.lap == 2, 60f));
        Assert.True(fourth.knockedOut);
        Assert.Equal(1, byStart.Count(r => r.knockedOut));
        Assert.Equal(3, scene.Ranks.currentRacers);
    }

    [Fact]
    public void A_player_whose_checkpoint_clock_runs_out_is_timed_out()
    {
        var scene = new RaceScene(RaceType.Checkpoints, slots: 6);
        scene.Race.totalRacers = 2;
        scene.Race.playerStartRank = 1;
        // The scene holds no checkpoints, so nothing extends these 5 seconds; the 15 s limit below
        // leaves room for the countdown.
        scene.Race.initialCheckpointTime = 5f;
        scene.Start();

        Assert.True(scene.Host.RunUntil(() => scene.Player.knockedOut, 15f));
        Assert.Equal(("TIMED OUT", "You ran out of time."), (scene.Race.Title, scene.Race.Reason));
        scene.Host.RunSeconds(2.1f);
        Assert.Equal(RaceState.KnockedOut, scene.Race._raceState);
        Assert.False(scene.Race.raceCompleted);
    }

    [Fact]
    public void The_fail_hint_fills_holds_and_drains_by_the_time_the_fail_panel_shows()
    {
        var scene = Field(RaceType.LapKnockout, racers: 2, playerSlot: 2);
        scene.Race.KnockoutRacer(scene.Player);
        Assert.Equal("KNOCKED OUT", scene.Race.Title);
        // The three samples fall 0.55, 1.45 and 2.05 s after the knockout: full, still full, and
        // empty once the two-second delay is over.
        scene.Host.RunSeconds(0.55f);
        Assert.Equal(1f, scene.Race.failHintFill);
        scene.Host.RunSeconds(0.9f);
        Assert.Equal(1f, scene.Race.failHintFill);
        scene.Host.RunSeconds(0.6f);
        Assert.Equal(0f, scene.Race.failHintFill);
    }
}
