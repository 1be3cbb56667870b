using Apex.Content;
using Apex.Content.Music;
using Apex.Content.Tracks;
using Apex.Engine;
using Apex.Tests.Vehicles;
using static Apex.Content.SoundCheck;

namespace Apex.Tests.Audio;

/// <summary>The game's sounds as the player hears them from the chase camera at the default settings, held against each other.</summary>
public class MixBalanceTests
{
    static readonly int[] Classes = ClassBikes();

    static float[] CruiseRms() => [.. Classes.Select(b => PlayerEngine(b, Revs.Cruise).RmsDb)];

    [Fact]
    public void The_players_engine_at_cruise_leads_the_race_mix_and_the_music_sits_clearly_under_it()
    {
        var engines = CruiseRms();
        // Every class about as loud, at a level nobody has to turn up.
        Assert.True(engines.Max() - engines.Min() <= 2f, $"engines at cruise {string.Join(", ", engines)} dBFS");
        Assert.All(engines, e => Assert.InRange(e, -23f, -17f));
        foreach (var bike in Classes)
            Assert.True(PlayerEngine(bike, Revs.Idle).RmsDb < PlayerEngine(bike, Revs.Cruise).RmsDb - 4f, $"bike {bike} idles as loud as it cruises");

        var songs = Enumerable.Range(0, Songs.Race.Length).Select(RaceSong).ToArray();
        foreach (var song in songs)
            // Under the quietest engine even at the song's loudest moment, yet not buried.
            Assert.InRange(engines.Min() - song.ShortTermDb, 3f, 12f);
        // The playlist keeps one level from song to song.
        Assert.True(songs.Max(s => s.RmsDb) - songs.Min(s => s.RmsDb) <= 1f, $"songs {string.Join(", ", songs.Select(s => s.RmsDb))} dBFS");
    }

    [Fact]
    public void Skids_and_nitro_cut_through_the_engine_and_opponents_fall_away_with_distance()
    {
        var engine = CruiseRms().Max();
        Assert.True(Skid("Road").RmsDb >= engine - 3f, $"a hard skid {Skid("Road").RmsDb} dBFS under an engine of {engine}");
        // Off the road the wheel plays its rumble at half volume all the time: heard, but under the engine.
        Assert.InRange(Skid("Grass").RmsDb, engine - 8f, engine - 2f);
        foreach (var bike in Classes) Assert.True(Nitro(bike).RmsDb >= engine - 3f, $"bike {bike}'s nitro is lost under the engine");

        var near = OpponentEngine(Classes[^1], 5f).RmsDb;
        var mid = OpponentEngine(Classes[^1], 20f).RmsDb;
        var far = OpponentEngine(Classes[^1], 50f).RmsDb;
        Assert.True(near - mid >= 6f && mid - far >= 6f, $"opponents at 5, 20, 50 m: {near}, {mid}, {far} dBFS");
        Assert.True(far <= engine - 15f, "an opponent 50 m off is as loud as the player's own engine");
    }

    [Fact]
    public void A_fast_crash_is_briefly_the_loudest_sound_and_the_loudest_moment_is_held_within_full_scale()
    {
        var steadyPeaks = Classes.SelectMany(b => new[] { PlayerEngine(b, Revs.Cruise), PlayerEngine(b, Revs.Limiter), Nitro(b) })
            .Append(CarEngine()).Append(Skid("Road")).Append(Skid("Grass")).Select(l => l.PeakDb).ToArray();
        var crash = Crash(100f, 1);
        Assert.True(crash.PeakDb > steadyPeaks.Max(), $"a 100 MPH crash peaks at {crash.PeakDb} dBFS, a steady sound at {steadyPeaks.Max()}");
        Assert.True(Crash(100f, 3).ShortTermDb > CruiseRms().Max(), "a hard crash's body is quieter than the engine");
        Assert.True(Crash(40f, 1).PeakDb > CruiseRms().Max() + 4f, "a 40 MPH knock is lost under the engine");

        // A crash over the engine and the music needs no limiting; the loudest moment a race can have dips a few dB
        // for a moment and never passes full scale.
        var (crashMoment, crashLimited) = CrashOverRace(100f, 3);
        Assert.Equal(0f, crashLimited);
        Assert.True(crashMoment.PeakDb < 0f);
        var (loudest, limited) = LoudestRaceMoment();
        Assert.True(loudest.PeakDb <= 0f);
        Assert.InRange(limited, 0f, 4f);
    }

    [Fact]
    public void A_bike_waiting_on_the_grid_is_silent_until_its_engine_starts()
    {
        // Its wheels start their skid loops at once and its nitro waits: none may sound before the tyre slips or the nitro burns.
        _ = new BikeFixture(floorMaterial: GroundSurfaces.Road, scene: () => GroundSurfaces.Build());
        var ears = new SceneObject("Ears");
        ears.Transform.Position = ChaseEar(0f);
        ears.AddComponent<AudioListener>();
        var mix = new float[2 * 4096];

        AudioMixer.Render(mix);

        Assert.Equal(Loudness.SilenceDb, Loudness.Of(mix).PeakDb);
    }

    [Fact]
    public void Race_cues_and_menu_buttons_are_heard_over_what_plays_under_them()
    {
        var cruise = CruiseRms().Max();
        foreach (var cue in new[] { "checkpoint", "speedtrap", "winSound", "failsound" })
            Assert.True(RaceCue(cue).ShortTermDb >= cruise + 3f, $"{cue} at {RaceCue(cue).ShortTermDb} dBFS over an engine of {cruise}");
        // The countdown plays over the whole grid revving, and the beeps over it hardly need the limiter.
        var grid = Grid().Level.ShortTermDb;
        foreach (var cue in new[] { "countdown", "start" })
            Assert.True(RaceCue(cue).ShortTermDb >= grid + 2f, $"{cue} at {RaceCue(cue).ShortTermDb} dBFS under the revving grid at {grid}");
        Assert.InRange(Grid(cue: "countdown").LimitedDb, 0f, 1f);

        var theme = MenuTheme();
        foreach (var button in new[] { "Button", "mainButton" })
        {
            var sound = MenuSound(button);
            Assert.True(sound.ShortTermDb >= theme.RmsDb && sound.PeakDb >= theme.PeakDb + 6f,
                $"{button} ({sound}) under the menu theme ({theme})");
        }
    }
}
