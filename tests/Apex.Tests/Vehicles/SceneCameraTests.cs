/*
 * Checks the cinematic, orbit and minimap cameras, and the CameraManager that switches between
 * them, by stepping a headless host and reading camera transforms and enabled flags. PlayerBike
 * supplies a bare tagged object as the subject, while Cinematic and Spots build the replay camera
 * and the places it may stand. A test creates the host first, then the scene, and steps before
 * asserting, since the cameras move only during a step. The last test drives the manager by
 * writing the race state directly.
 */
using System.Numerics;
using Apex;
using Apex.Engine;

namespace Apex.Tests.Vehicles;

/// <summary>The replay, orbit and minimap cameras around a player's bike standing at the origin.</summary>
public class SceneCameraTests
{
    /// <summary>
    /// No camera is handed this object, so each has to find it for itself; the player tag marks it
    /// as the bike to follow.
    /// </summary>
    static SceneObject PlayerBike(Vector3 at = default)
    {
        var bike = new SceneObject("Bike") { Tag = RaceManager.PlayerTag };
        bike.Transform.Position = at;
        return bike;
    }

    /// <summary>
    /// The object is inactive while its components and spot parent are set, so the camera sees the
    /// parent when it starts. Its odd starting place shows whether it has moved.
    /// </summary>
    static (CinematicCamera Cinematic, Camera View) Cinematic(SceneObject? spots)
    {
        var o = new SceneObject("Cinematic camera");
        o.SetActive(false);
        o.Transform.Position = new Vector3(0f, 40f, -40f);
        var view = o.AddComponent<Camera>();
        var cinematic = o.AddComponent<CinematicCamera>();
        cinematic.CameraPositionsParent = spots;
        o.SetActive(true);
        return (cinematic, view);
    }

    static SceneObject Spots(params Vector3[] places)
    {
        var parent = new SceneObject("Camera spots");
        foreach (var place in places)
        {
            var spot = new SceneObject("Spot");
            spot.Transform.SetParent(parent.Transform, keepWorld: false);
            // Set after parenting and in world space, so a spot stands exactly at the place given.
            spot.Transform.Position = place;
        }
        return parent;
    }

    [Fact]
    public void The_replay_camera_takes_the_nearest_spot_and_zooms_to_30_degrees_smoothly()
    {
        var host = new HeadlessHost();
        PlayerBike();
        // The nearer spot, 10 units away against 50, is listed second, so a camera that just took
        // the first one would fail.
        var (cinematic, view) = Cinematic(Spots(new Vector3(50f, 0f, 0f), new Vector3(0f, 0f, 10f)));
        host.Step();
        Assert.Equal(new Vector3(0f, 0f, 10f), cinematic.Transform.Position);
        Assert.InRange(view.FieldOfView, 50f, 59.9f);     // on its way, not there at once
        host.RunSeconds(8f);
        Assert.Equal(30f, view.FieldOfView, 1);
        // From z = 10 the bike at the origin lies along -Z.
        Assert.True(Vector3.Dot(cinematic.Transform.Forward, -Vector3.UnitZ) > 0.999f, "aims at the bike");
    }

    [Fact]
    public void Of_two_spots_equally_near_the_first_is_kept()
    {
        var host = new HeadlessHost();
        PlayerBike();
        // Both spots are 20 units away. The second is not nearer, so it must not replace the
        // first, and the choice doesn't flicker between them.
        var (cinematic, _) = Cinematic(Spots(new Vector3(-20f, 0f, 0f), new Vector3(20f, 0f, 0f)));
        host.Step();
        Assert.Same(cinematic.cameraPositions[0], cinematic.GetClosestCameraPosition());
        Assert.Equal(new Vector3(-20f, 0f, 0f), cinematic.Transform.Position);
    }

    [Fact]
    public void Without_a_spot_parent_the_replay_camera_collects_nothing_and_stays_put()
    {
        var host = new HeadlessHost();
        PlayerBike();
        var (cinematic, _) = Cinematic(spots: null);
        host.RunSeconds(1f);
        Assert.Empty(cinematic.cameraPositions);
        // The camera is still where Cinematic put it, so a null parent is a valid setting and not
        // an error.
        Assert.Equal(new Vector3(0f, 40f, -40f), cinematic.Transform.Position);
    }

    /// <summary>
    /// One turn in 72 seconds is 5 degrees a second. The zero time scale case passes only if the
    /// orbit runs on unscaled time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_orbit_camera_circles_the_bike_once_in_72_seconds_paused_or_not(float timeScale)
    {
        var host = new HeadlessHost();
        PlayerBike(new Vector3(10f, 0f, 10f));
        var orbit = new SceneObject("Orbit camera").AddComponent<OrbitAroundCamera>();
        // This frame turns the orbit by only about 0.08 degrees, or 0.01 units at a radius of 7,
        // well inside the 0.1 allowed below.
        host.Step();
        GameTime.Scale = timeScale;
        try
        {
            host.RunSeconds(36f);
            // Half a turn is 180 degrees, which puts the camera 7 units beyond the bike and 1
            // above it; the full turn brings it to 7 units behind, at z = 3.
            Assert.True(Vector3.Distance(new Vector3(10f, 1f, 17f), orbit.Transform.Position) < 0.1f, $"half way round: {orbit.Transform.Position}");
            host.RunSeconds(36f);
            Assert.True(Vector3.Distance(new Vector3(10f, 1f, 3f), orbit.Transform.Position) < 0.1f, $"all the way round: {orbit.Transform.Position}");
            Assert.True(Vector3.Dot(orbit.Transform.Forward, Vector3.Normalize(new Vector3(0f, -1f, 7f))) > 0.999f, "looks at the bike");
        }
        finally { GameTime.Scale = 1f; }
    }

    [Fact]
    public void The_minimap_camera_hovers_100_m_over_the_bike_looking_down_with_its_heading()
    {
        var host = new HeadlessHost();
        var bike = PlayerBike(new Vector3(30f, 4f, -12f));
        bike.Transform.EulerAngles = new Vector3(0f, 70f, 0f);
        var map = new SceneObject("Minimap camera");
        map.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var follow = map.AddComponent<MinimapFollowTarget>();
        follow.followPosition = true;
        follow.followRotation = true;
        host.Step();
        // The height is 100 in the world and not above the bike, which would give 104 here.
        Assert.Equal(new Vector3(30f, 100f, -12f), map.Transform.Position);
        Assert.True(Vector3.Dot(map.Transform.Forward, -Vector3.UnitY) > 0.999f, "still looks straight down");
        // Looking straight down, the camera has no heading in its forward vector. Its up vector
        // lies flat instead, and atan2 of X over Z gives the bike's 70 degrees.
        var up = map.Transform.Up;
        Assert.Equal(70f, MathF.Atan2(up.X, up.Z) * Mathx.Rad2Deg, 1);

        // With both switches off the camera must keep its last place although the bike moves far
        // away.
        follow.followPosition = follow.followRotation = false;
        bike.Transform.Position = new Vector3(-50f, 0f, 80f);
        host.Step();
        Assert.Equal(new Vector3(30f, 100f, -12f), map.Transform.Position);
    }

    [Fact]
    public void The_orbit_view_takes_over_behind_the_pause_and_results_and_gives_the_view_back()
    {
        var host = new HeadlessHost();
        Log.Echo = false;
        PlayerBike();
        var race = BikeFixture.Race();
        var player = new SceneObject("Player camera").AddComponent<Camera>();
        var cinematic = new SceneObject("Cinematic camera").AddComponent<Camera>();
        var orbit = new SceneObject("Orbit camera").AddComponent<Camera>();
        var map = new SceneObject("Minimap camera").AddComponent<Camera>();
        var manager = BikeFixture.Make<CameraManager>("Cameras", m =>
        {
            m.playerCamera = player;
            m.cinematicCamera = cinematic;
            m.orbitCamera = orbit;
            m.minimapCamera = map;
        });
        manager.ActivatePlayerCamera();
        race._raceState = RaceManager.RaceState.Racing;
        host.Step();
        Assert.Equal((true, false, false, true), (player.Enabled, cinematic.Enabled, orbit.Enabled, map.Enabled));

        // Each pass returns to Racing, so each of the three states is entered from the player's
        // view and must hand it back.
        foreach (var state in new[] { RaceManager.RaceState.Paused, RaceManager.RaceState.Complete, RaceManager.RaceState.KnockedOut })
        {
            race._raceState = state;
            host.Step();
            Assert.Equal((false, true, false), (player.Enabled, orbit.Enabled, map.Enabled));
            // The listener is moved under whichever camera has the view, so sound is heard from
            // there.
            Assert.Same(orbit.Transform, manager.audioListener!.Transform.Parent);
            race._raceState = RaceManager.RaceState.Racing;
            host.Step();
            Assert.Equal((true, false), (player.Enabled, orbit.Enabled));
            Assert.Same(player.Transform, manager.audioListener.Transform.Parent);
        }

        // The replay's camera, chosen from the results, ends the orbit view and keeps the screen.
        race._raceState = RaceManager.RaceState.Complete;
        host.Step();
        // Called while the state is still Complete, with no step before Replay is set. The manager
        // must then neither return to the orbit view nor restore the player camera.
        manager.ActivateCinematicCamera();
        race._raceState = RaceManager.RaceState.Replay;
        host.Step();
        Assert.Equal((false, true, false), (player.Enabled, cinematic.Enabled, orbit.Enabled));
    }
}
