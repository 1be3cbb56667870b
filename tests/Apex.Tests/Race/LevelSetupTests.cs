/*
 * Checks how Levelmanager turns the menu's chosen level into a ready race: which track is switched
 * on, what the race manager and minimap receive, and which help page holds the start. LevelScene
 * wires the scene but leaves the setup undone; the first Host.Step() runs it, unless the test
 * called SetUpLevel itself. The chosen level and the stored race type are shared state outside the
 * scene, so they are written before that step. Levels count from 1, while tracks and help pages
 * are indexed from 0.
 */
using System.Numerics;
using Apex;
using Apex.Engine;
using static Apex.RaceManager;

namespace Apex.Tests.Race;

public class LevelSetupTests : IDisposable
{
    // The menu's chosen level outlives scenes; leave it as the game starts it.
    public void Dispose() => MenuManager.CurrentLevel = 1;

    /// <summary>
    /// The race scene as content builds it: an inactive main container holding the race manager, one
    /// track per level with its route, grid and the two checkpoint groups, a minimap camera and help pages.
    /// </summary>
    sealed class LevelScene
    {
        public readonly HeadlessHost Host;
        public readonly RaceScene Race;
        public readonly Levelmanager Levels;
        public readonly Camera MiniCamera;
        public readonly List<TrackManager> Tracks = [];
        /// <summary>
        /// Index 0 belongs to level 1. The frames are kept here because Levelmanager is handed only
        /// the pages inside them.
        /// </summary>
        public readonly List<SceneObject> HelpFrames = [];

        /// <summary>
        /// A level above the number of tracks builds a scene with no matching track, as in the
        /// level 9 test. A null race type writes nothing to the store.
        /// </summary>
        public LevelScene(int level, string? storedRaceType, int levels = 6)
        {
            // The race itself is a SpeedTrap race whatever text is stored, so a test can tell
            // which of the two the setup followed.
            Race = new RaceScene(RaceType.SpeedTrap);
            Host = Race.Host;
            Level = level;
            MenuManager.CurrentLevel = level;
            if (storedRaceType is not null) KeyValueStore.SetString(StoredKeys.RaceType, storedRaceType);

            // The race manager waits inside the main container; the level setup hands it its track.
            var container = new SceneObject("Main container");
            container.SetActive(false);
            Race.Manager.Transform.SetParent(container.Transform);
            // Active in itself but under an inactive parent, so the manager stays dormant until
            // the container is switched on.
            Race.Manager.SetActive(true);
            // The grid is picked up before the references are cleared. With both set to null, the
            // race can get its route and grid only from the level setup.
            var grid = Race.Race.spawnpointContainer!.SceneObject;
            Race.Race.pathContainer = null;
            Race.Race.spawnpointContainer = null;

            MiniCamera = new SceneObject("Minimap").AddComponent<Camera>();
            var holder = new SceneObject("Level manager");
            // Kept inactive while it is wired, so Levelmanager does not start before its tracks
            // and pages are in place; the last line of the constructor switches it on.
            holder.SetActive(false);
            Levels = holder.AddComponent<Levelmanager>();
            Levels.MainContainer = container;
            Levels.RaceMObj = Race.Race;
            Levels.MiniCamera = MiniCamera;

            var tracks = new TrackManager?[levels];
            for (var k = 0; k < levels; k++)
            {
                var trackObject = new SceneObject("Track " + (k + 1));
                trackObject.SetActive(false);
                var track = trackObject.AddComponent<TrackManager>();
                // Only the chosen level's track gets the real route and grid; the rest get empty
                // objects, so setting up a wrong track would leave the race without a usable
                // route.
                track.mPathContainer = k == level - 1 ? Race.Route.SceneObject : new SceneObject("Route " + k);
                track.SpawnPointObj = k == level - 1 ? grid : new SceneObject("Grid " + k);
                track.MainChecpointkParent = new SceneObject("Checkpoints " + k);
                track.SpeedTrapObj = new SceneObject("Speed traps " + k);
                track.CheckPointObj = new SceneObject("Time checkpoints " + k);
                // Differs from track to track, so an assertion can tell whose values were used:
                // level 3 has k = 2, giving size 102 and position (2, 300, 0).
                track.MiniMapCameraSize = 100 + k;
                track.MiniCamPos = new Vector3(k, 300, 0);
                tracks[k] = track;
                Tracks.Add(track);
            }
            Levels.AllMyTracks = tracks;

            var pages = new SceneObject?[5];
            for (var k = 0; k < 5; k++)
            {
                var frame = new SceneObject("Help frame " + (k + 1));
                frame.SetActive(false);
                var page = new SceneObject("Help page " + (k + 1));
                // Page and frame are both off, so the setup has to switch on the two of them for
                // the help to show.
                page.SetActive(false);
                page.Transform.SetParent(frame.Transform);
                pages[k] = page;
                HelpFrames.Add(frame);
            }
            Levels.HelpPages = pages;
            holder.SetActive(true);
        }

        public int Level;

        /// <summary>
        /// Valid only if the scene has a track for the level: with level 9 and one track the index
        /// would be out of range, so that test does not read it.
        /// </summary>
        public TrackManager Chosen => Tracks[Level - 1];


    }

    [Fact]
    public void Level_three_of_a_speed_trap_race_shows_traps_and_help_and_holds_the_race_until_closed()
    {
        var scene = new LevelScene(3, "SpeedTrap");
        // Recording starts before the step because the setup writes its messages during it.
        using var log = Log.Record();
        scene.Host.Step();

        Assert.Same(scene.Levels, Levelmanager.mee);
        Assert.True(scene.Chosen.SceneObject.ActiveSelf);
        Assert.False(scene.Tracks[0].SceneObject.ActiveSelf);
        Assert.True(scene.Chosen.SpeedTrapObj!.ActiveSelf);
        Assert.False(scene.Chosen.CheckPointObj!.ActiveSelf);
        Assert.Same(scene.Chosen.MainChecpointkParent!.Transform, scene.Race.Race.checkpointContainer);
        Assert.Equal(102f, scene.MiniCamera.OrthographicSize);
        Assert.Equal(new Vector3(2, 300, 0), scene.MiniCamera.Transform.LocalPosition);
        Assert.True(scene.HelpFrames[2].ActiveSelf);
        Assert.True(scene.HelpFrames[2].Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.Equal(0f, GameTime.Scale);
        // The filter drops unrelated messages, but the two that remain must match letter for
        // letter and in this order.
        Assert.Equal(["-----------------------> spwn point.....", "level  3 race type  : SpeedTrap"],
            log.Lines.Select(l => l.Message).Where(m => m.StartsWith("---") || m.StartsWith("level")));

        // The racers stand on the chosen level's grid, and nothing starts while the page is open.
        Assert.Equal(4, scene.Race.Racers.Count);
        scene.Host.RunSeconds(10f);
        Assert.False(scene.Race.Race.raceStarted);

        // Even if something sets the clock running again, the open page still holds the count.
        GameTime.Scale = 1f;
        scene.Host.RunSeconds(10f);
        Assert.False(scene.Race.Race.raceStarted);

        // Closing hides the frame and sets the time scale back to 1; only then does the countdown
        // run, and the race must start within 6 s.
        scene.Levels.ClosePop(null);
        Assert.False(scene.HelpFrames[2].ActiveSelf);
        Assert.Equal(1f, GameTime.Scale);
        Assert.True(scene.Host.RunUntil(() => scene.Race.Race.raceStarted, 6f));
    }

    /// <summary>
    /// With no stored text the outcome is the same as for "Circuit": time checkpoints show and
    /// speed traps stay hidden. Level 6 has no entry among the five help pages, so time keeps
    /// running and the race starts unaided.
    /// </summary>
    [Theory]
    [InlineData(6, "Circuit")]
    [InlineData(6, null)]
    public void Above_level_five_there_is_no_help_and_checkpoint_objects_follow_the_stored_text(int level, string? stored)
    {
        var scene = new LevelScene(level, stored);
        scene.Host.Step();

        Assert.All(scene.HelpFrames, f => Assert.False(f.ActiveSelf));
        Assert.Equal(1f, GameTime.Scale);
        // The race manager's own type is SpeedTrap, but the stored text decides which objects show.
        Assert.False(scene.Chosen.SpeedTrapObj!.ActiveSelf);
        Assert.True(scene.Chosen.CheckPointObj!.ActiveSelf);
        Assert.True(scene.Host.RunUntil(() => scene.Race.Race.raceStarted, 6f));
    }

    /// <summary>
    /// Index 8 does not exist in an array of one track. The setup must log an error naming the
    /// level and spawn no racers, rather than throw.
    /// </summary>
    [Fact]
    public void A_level_without_a_track_is_reported_and_spawns_nothing()
    {
        var scene = new LevelScene(9, "Circuit", levels: 1);
        using var log = Log.Record();
        scene.Host.Step();
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("level 9"));
        Assert.Empty(scene.Race.Racers);
    }

    /// <summary>
    /// The menu says 3 but the scene asks for 6 before the first frame. If the step ran the setup
    /// again, track 3 and its help frame would come on as well.
    /// </summary>
    [Fact]
    public void A_level_the_scene_set_up_itself_is_not_set_up_again_for_the_menus_level()
    {
        var scene = new LevelScene(3, "Circuit");
        scene.Levels.SetUpLevel(6);
        scene.Host.Step();

        Assert.True(scene.Tracks[5].SceneObject.ActiveSelf);
        Assert.False(scene.Tracks[2].SceneObject.ActiveSelf);
        Assert.All(scene.HelpFrames, f => Assert.False(f.ActiveSelf));
    }
}
