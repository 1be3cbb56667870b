/*
 * Checks the manager that switches between cameras and keeps one audio listener for them, and the
 * player's camera with its chase, fixed and first-person views. The player camera tests start from
 * Chase, which builds a bike and a camera in a headless host and returns after the fixture has run
 * for half a second. Script times count from before that run, so a key at 1 s comes half a second
 * after Chase returns. Tests then advance the host and compare the camera's placement with the
 * bike or a mount.
 */
using System.Numerics;
using Apex;
using Apex.Engine;

namespace Apex.Tests.Vehicles;

public class CameraManagerTests
{
    static Camera Camera(string name, Vector3 at, bool ownListener = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        if (ownListener) o.AddComponent<AudioListener>();
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void One_listener_rides_on_whichever_camera_is_active()
    {
        var host = new HeadlessHost();
        var grid = Camera("Grid camera", new Vector3(0f, 10f, 0f));
        var player = Camera("Player camera", new Vector3(5f, 2f, -3f));
        // Has no listener of its own, so the manager must also cope with a camera that brings
        // none.
        var cinematic = Camera("Cinematic camera", new Vector3(-20f, 4f, 0f), ownListener: false);
        // Make runs this while the object is inactive, so the manager already has its cameras when
        // it wakes.
        var manager = BikeFixture.Make<CameraManager>("Cameras", m =>
        {
            m.startingGridCamera = grid;
            m.playerCamera = player;
            m.cinematicCamera = cinematic;
        });
        host.Step();

        // Two cameras brought a listener each, and one may remain. Inactive objects are searched
        // too, so a spare one hidden there would fail the check.
        var listener = Assert.Single(SceneObject.FindComponents<AudioListener>(includeInactive: true));
        Assert.Equal("AudioListener", listener.Name);
        Assert.Equal([grid, player, cinematic], manager.cameraList);

        manager.ActivatePlayerCamera();
        // The flags follow the order of cameraList: grid, player, cinematic.
        Assert.Equal([false, true, false], manager.cameraList.Select(c => c.Enabled));
        Assert.Equal(player.Transform.Position, listener.Transform.Position);

        manager.cinematicCamera = null;
        manager.ActivateCinematicCamera();      // a camera that is not there changes nothing
        Assert.True(player.Enabled);
    }
}

public class PlayerCameraTests
{
    /// <summary>The player's bike (with a fixed and a first-person viewpoint) and the chase camera behind it.</summary>
    static (BikeFixture Bike, PlayerCamera Camera) Chase(string script = "")
    {
        // Filled in by the scene callback, which the BikeFixture constructor calls before it
        // returns, so the tuple never carries the null.
        PlayerCamera camera = null!;
        var f = new BikeFixture(player: true, input: script, scene: () =>
        {
            BikeFixture.Make<InputManager>("Input");
            // The Camera component is added during set-up, before the object wakes, so
            // PlayerCamera finds it in place.
            camera = BikeFixture.Make<PlayerCamera>("Player camera", c => c.SceneObject.AddComponent<Camera>());
        });
        return (f, camera);
    }

    [Fact]
    public void Camera_key_cycles_chase_fixed_first_person_chase()
    {
        var (f, camera) = Chase("1 tap V\n2 tap V\n3 tap V");
        Assert.Equal(2, camera.fixedCamPosition.Count);
        var modes = new List<CameraMode> { camera.cameraMode };
        for (var i = 0; i < 3; i++)
        {
            // Waits for a change from the last recorded mode. The taps are 1 s apart, so 1.5 s is
            // enough for the next one.
            f.Host.RunUntil(() => camera.cameraMode != modes[^1], 1.5f);
            modes.Add(camera.cameraMode);
        }
        Assert.Equal([CameraMode.Chase, CameraMode.Fixed, CameraMode.FirstPerson, CameraMode.Chase], modes);
        Assert.Equal(-1, camera.index);
    }

    [Fact]
    public void Fixed_viewpoint_puts_the_camera_on_its_mount()
    {
        var (f, camera) = Chase("1 tap V");
        // Ends at about 1.7 s with the fixture's half second, well after the tap at 1 s.
        f.Host.RunSeconds(1.2f);
        var mount = camera.fixedCamPosition[0].Transform;
        Assert.Equal(CameraMode.Fixed, camera.cameraMode);
        Assert.True(Vector3.Distance(mount.Position, camera.Transform.Position) < 1e-3f);
    }

    [Theory]
    [InlineData("0 down Q\n0 down E", false)]
    [InlineData("0 down C", false)]
    [InlineData("", true)]   // no keys: rolling back faster than 2 m/s looks back by itself
    public void Chase_view_looks_back(string script, bool reversing)
    {
        var (f, camera) = Chase(script);
        // A speed of 3 m/s backwards is above the 2 m/s threshold.
        if (reversing) f.Body.Velocity = -f.Root.Transform.Forward * 3f;
        f.Host.Step(3);
        Assert.True(camera.lookBack);
        f.Host.RunSeconds(3f);
        var offset = camera.Transform.Position - f.Root.Transform.Position;
        // A positive product along the bike's forward direction means the camera stands ahead of
        // the bike, from where it looks back at it.
        Assert.True(Vector3.Dot(offset, f.Root.Transform.Forward) > 2f, $"camera at {offset} from the bike, not ahead of it");
    }

    [Theory]
    [InlineData("0.5 down C\n1.5 up C", 180f)]
    [InlineData("0.5 down Q\n1.5 up Q", -90f)]
    [InlineData("0.5 down E\n1.5 up E", 90f)]
    public void Looking_round_and_ahead_again_are_cuts(string script, float look)
    {
        var (f, camera) = Chase(script);
        // The camera's heading relative to the bike, in degrees, wrapped so that a turn past north
        // does not show up as nearly 360.
        float Off() => Mathx.DeltaAngle(f.Root.Transform.EulerAngles.Y, camera.Transform.EulerAngles.Y);
        // Within a few frames of the key, whichever way round.
        f.Host.RunSeconds(0.55f);
        // Compared as angles, because looking straight back may read as 180 or -180: -179 against
        // 180 is a difference of 1 degree, not 359. This is read at about 1.05 s with the key
        // held, the next check at about 2.05 s after its release.
        Assert.InRange(MathF.Abs(Mathx.DeltaAngle(look, Off())), 0f, 2f);
        f.Host.RunSeconds(1f);
        Assert.InRange(MathF.Abs(Off()), 0f, 2f);
    }

    [Fact]
    public void Looking_left_and_right_alone_turns_the_view_a_quarter()
    {
        var (f, camera) = Chase("0 down Q");
        f.Host.RunSeconds(3f);
        Assert.True(camera.lookLeft && !camera.lookBack);
        Assert.Equal(-90f, Mathx.DeltaAngle(f.Root.Transform.EulerAngles.Y, camera.Transform.EulerAngles.Y), 0);
    }

    [Fact]
    public void Chase_heading_takes_the_short_way_round()
    {
        var (f, camera) = Chase();
        // From 350 to 10 degrees the short way is 20 forwards through north, the long way 340
        // back. One step must cover part of the 20, which also shows that the turn is smoothed.
        camera.Transform.EulerAngles = new Vector3(0f, 350f, 0f);
        f.Root.Transform.EulerAngles = new Vector3(0f, 10f, 0f);
        var before = camera.Transform.EulerAngles.Y;
        f.Host.Step();
        var turned = Mathx.DeltaAngle(before, camera.Transform.EulerAngles.Y);
        Assert.True(turned > 0f && turned < 20f, $"turned {turned} degrees");
    }

    [Fact]
    public void First_person_view_returns_to_straight_ahead_a_second_after_the_look_input_stops()
    {
        var (f, camera) = Chase();
        // Setting the index first lets a single cycle reach first person without passing through
        // the fixed view.
        camera.index = 1;
        camera.CycleCameraPositions();
        Assert.Equal(CameraMode.FirstPerson, camera.cameraMode);
        camera.x = 40f;
        camera.y = 100f;    // beyond the pitch limit: clamped to 30

        // Still inside the one-second wait, so both angles must hold.
        f.Host.RunSeconds(0.9f);
        Assert.Equal((40f, 30f), (camera.x, camera.y));
        f.Host.RunSeconds(1f);
        // About 0.9 s into the return the angle has dropped far from 40 but not reached 0, so the
        // view eases back instead of jumping.
        Assert.InRange(camera.x, 0.5f, 10f);
        var seat = camera.fixedCamPosition[1].Transform;
        Assert.True(Vector3.Distance(seat.Position, camera.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Chase_distance_grows_with_speed()
    {
        var (f, camera) = Chase();
        f.Host.RunSeconds(2f);
        var atRest = camera.currentDistance;
        // Set after the fixture has run, because the race clears this flag before the first frame.
        f.Bike.controllable = true;
        f.Bike.motorInput = 1f;
        f.Host.RunSeconds(6f);
        Assert.Equal(5f, atRest, 1);
        // Each metre per second adds 0.05 to the resting distance of 5, so 20 m/s gives 6.
        // Rounding to whole units leaves room for the camera's lag.
        Assert.Equal(5f + f.Body.Velocity.Length() * 0.05f, camera.currentDistance, 0);
    }

    [Theory]
    [InlineData(PlayerOptions.CameraDistances.Near, 3.75f)]
    [InlineData(PlayerOptions.CameraDistances.Far, 6.75f)]
    public void The_chosen_chase_distance_moves_the_camera_nearer_or_farther(PlayerOptions.CameraDistances choice, float expected)
    {
        var (f, camera) = Chase();
        // Chosen while the camera is already running, so it must pick up the change. Near and Far
        // come to 0.75 and 1.35 times the usual 5.
        PlayerOptions.CameraDistance = choice;
        f.Host.RunSeconds(2f);

        Assert.Equal(expected, camera.currentDistance, 1);
        // The choice lives in a store shared by the whole process; a fresh one keeps it from
        // reaching later tests.
        KeyValueStore.Use(new MemoryKeyValueStore());
    }
}
