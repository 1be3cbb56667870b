/*
 * Loads real levels through DirectStart on a headless host and checks what surrounds the race. The
 * first class steps one frame into each level and inspects the cameras, minimap, name tags,
 * markers and arrow. The second plays scripted key and pad presses at fixed times and checks the
 * race state before and after each. Both change static state such as the current level and the
 * time scale, so each class resets it in Dispose.
 */
using Apex;
using Apex.Content;
using Apex.Engine;

namespace Apex.Tests.Race;

/// <summary>What the race scene of each level shows besides the race itself: cameras, the map, tags, markers and the arrow.</summary>
public class RaceScenePresentationTests : IDisposable
{
    public void Dispose()
    {
        // Loaded objects are found through static lookups, so a scene left behind would show up in
        // the next test's counts.
        SceneLoader.Clear();
        MenuManager.CurrentLevel = 1;
    }

    /// <summary>
    /// Loads a level the way the game starts one, then steps a single frame so the components have
    /// done their first-frame work before anything is checked. BuildOrder has to be registered
    /// before the race is started.
    /// </summary>
    static HeadlessHost Load(int level, bool autopilot = true)
    {
        var host = new HeadlessHost();
        Log.Echo = false;
        BuildOrder.Register();
        DirectStart.Race(level, bike: 1, autopilot);
        host.Step();
        return host;
    }

    public static TheoryData<int> EveryLevel => [.. Enumerable.Range(1, 20)];

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_level_has_its_replay_and_minimap_cameras_tags_markers_and_arrow(int level)
    {
        Load(level);
        var cameras = CameraManager.instance!;
        // Levels count from 1 and the track list from 0.
        var track = Levelmanager.mee!.AllMyTracks[level - 1]!;

        var replay = cameras.cinematicCamera!.GetComponent<CinematicCamera>()!;
        Assert.Same(track.CinematicCamParent, replay.CameraPositionsParent);
        Assert.NotEmpty(replay.cameraPositions);
        Assert.Contains(cameras.startingGridCamera, cameras.cameraList);
        Assert.NotNull(cameras.orbitCamera!.GetComponent<OrbitAroundCamera>());

        var map = cameras.minimapCamera!;
        Assert.True(map.Orthographic);
        Assert.Equal((float)track.MiniMapCameraSize, map.OrthographicSize);
        Assert.Equal(track.MiniCamPos, map.Transform.Position);
        Assert.NotNull(map.GetComponent<MinimapFollowTarget>());
        // The map draws its own layer only, and no other camera draws that layer.
        var mapLayer = 1 << RaceCameras.MinimapLayer;
        Assert.Equal(mapLayer, map.CullingMask);
        // The orbit camera is appended so that it is checked along with the listed ones.
        Assert.All(cameras.cameraList.Append(cameras.orbitCamera), c => Assert.Equal(0, c.CullingMask & mapLayer));
        var box = RaceUI.instance!.racePanel!.Transform.Find("Minimap box/Minimap")!.SceneObject.GetComponent<Image>()!;
        // The box must show the very texture the map camera renders into, not a copy.
        Assert.Same(map.TargetTexture, box.texture);
        // The box round the picture is solid and of the map's own ground, so no world shows along its edges.
        var frame = box.Transform.Parent!.SceneObject.GetComponent<Image>()!;
        Assert.Equal(1f, frame.color.A);
        Assert.Equal(map.BackgroundColor, frame.color);
        Assert.Contains(SceneObject.FindComponents<MeshRenderer>(), r => r.SceneObject.Layer == RaceCameras.MinimapLayer && r.Name == "Minimap road" && r.SceneObject.ActiveInHierarchy);

        var racers = SceneObject.FindComponents<Statistics>();
        // One racer goes without a name tag, while the markers match the racers one for one.
        Assert.Equal(racers.Count - 1, SceneObject.FindComponents<RacerName>().Count);
        Assert.Equal(racers.Count, SceneObject.FindComponents<RacerPointer>().Count);
        Assert.NotNull(RaceManager.instance!.mainplayer!.GetComponent<WaypointArrow>());
        var arrow = cameras.playerCamera!.Transform.Find(WaypointArrow.ArrowName)!.SceneObject;
        Assert.False(arrow.ActiveSelf, "no arrow before GO!");

        // The state is Racing from the first frame, even before GO; the manager's raceStarted flag
        // is what marks the start itself.
        Assert.Equal(RaceManager.RaceState.Racing, RaceManager.instance._raceState);
        Assert.True(map.Enabled, "the map draws while racing");
    }
}

/// <summary>Escape and the pad's Start button in the race scene: a pause and a resume, never the end of the game.</summary>
public class EscapePausesTests : IDisposable
{
    public void Dispose()
    {
        SceneLoader.Clear();
        MenuManager.CurrentLevel = 1;
        // A test can end while paused, with time stopped at 0, and the next one would then never
        // advance.
        GameTime.Scale = 1f;
    }

    // Level 6 has no help page to close first; under autopilot the computer rides and the player's own controls are off.
    const string Escape = "6 tap Esc\n8 tap Esc", Start = "6 pad-down 7\n6.3 pad-up 7\n8 pad-down 7\n8.3 pad-up 7";

    [Theory]
    [InlineData(false, Escape)]
    [InlineData(true, Escape)]
    [InlineData(false, Start)]
    [InlineData(true, Start)]
    public void Escape_or_Start_pauses_the_race_and_a_second_press_resumes_it(bool autopilot, string presses)
    {
        var host = new HeadlessHost();
        Log.Echo = false;
        // Installed before the level loads, so the script's times count from the start of the run.
        Engine.Input.Install(new ScriptedInputDevice(presses));
        BuildOrder.Register();
        DirectStart.Race(6, bike: 1, autopilot);
        var race = RaceManager.instance!;
        // Stops just before the first press at 6 s; the runs below end at 6.4 s and 8.4 s, each
        // shortly after a press.
        host.RunSeconds(5.9f);
        Assert.Equal(RaceManager.RaceState.Racing, race._raceState);

        host.RunSeconds(0.5f);
        Assert.Equal((RaceManager.RaceState.Paused, 0f), (race._raceState, GameTime.Scale));
        Assert.True(RaceUI.instance!.pausePanel!.ActiveSelf);
        Assert.False(Runtime.QuitRequested);

        // Game time stands still at scale 0, yet the press at 8 s still arrives, so the script
        // does not depend on scaled time.
        host.RunSeconds(2f);
        Assert.Equal((RaceManager.RaceState.Racing, 1f), (race._raceState, GameTime.Scale));
        Assert.False(Runtime.QuitRequested);
    }

    [Fact]
    public void Escape_while_a_key_button_waits_gives_up_the_binding_and_leaves_the_race_paused()
    {
        var host = new HeadlessHost();
        Log.Echo = false;
        Engine.Input.Install(new ScriptedInputDevice(Escape));
        BuildOrder.Register();
        DirectStart.Race(6, bike: 1, autopilot: false);
        var race = RaceManager.instance!;
        host.RunSeconds(6.4f);
        Assert.Equal(RaceManager.RaceState.Paused, race._raceState);
        // The options panel is still closed, so the search has to include inactive objects.
        var options = RaceUI.instance!.pausePanel!.GetComponentInChildren<OptionsPanel>(includeInactive: true)!;
        options.SceneObject.SetActive(true);
        // From here a key button is waiting, and the script's second Escape at 8 s reaches it.
        options.Listen(0);

        host.RunSeconds(2f);

        // Without a waiting button this same press would have resumed the race, as the test above
        // shows.
        Assert.Equal(RaceManager.RaceState.Paused, race._raceState);
        // Throttle keeps its key, so Escape was taken as giving up and not stored as the new
        // binding.
        Assert.Equal(KeyCode.UpArrow, KeyBindings.Get(KeyBindings.PlayerAction.Throttle, 0));
    }
}
