/*
 * Checks the garage camera, which eases towards goal values for yaw, pitch and distance around a
 * target. Tests set goals or script input, run the host, and then read the camera's public values.
 * Values that ease are read after 20 s, when they have settled.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Menu;

/// <summary>The garage's orbit camera around a target.</summary>
public sealed class MenuCameraTests
{
    readonly HeadlessHost host = new();
    readonly SceneObject target = new("Bike");
    readonly MenuCamera orbit;

    public MenuCameraTests()
    {
        // The target stands away from the origin, so a camera that circled the origin instead
        // would fail.
        target.Transform.Position = new Vector3(2f, 1f, 3f);
        orbit = new SceneObject("Camera").AddComponent<MenuCamera>();
        orbit.target = target.Transform;
    }

    void Script(string lines) => Engine.Input.Install(new ScriptedInputDevice(lines));

    [Fact]
    public void Without_input_the_camera_settles_at_its_resting_angles_and_distance()
    {
        host.RunSeconds(20f);
        Assert.Equal(-4f, orbit.x, 2);
        Assert.Equal(18f, orbit.y, 2);
        Assert.Equal(5f, Vector3.Distance(orbit.Transform.Position, target.Transform.Position), 2);
        // The camera sits 5 behind the target, with that offset turned by pitch 18 and yaw -4.
        var expected = target.Transform.Position + Vector3.Transform(new Vector3(0f, 0f, -5f), Rotation.Euler(18f, -4f, 0f));
        Assert.True(Vector3.Distance(expected, orbit.Transform.Position) < 0.01f);
    }

    [Theory]
    [InlineData(300f, 80f)]
    [InlineData(-300f, -20f)]
    [InlineData(45f, 45f)]
    public void Pitch_stays_within_its_limits_while_yaw_turns_freely(float pitchGoal, float settled)
    {
        host.Step();
        // Pitch goals are held between -20 and 80, so 300 settles at 80. Yaw is neither limited
        // nor wrapped and reaches 1000.
        orbit.SetValues(1000f, pitchGoal);
        host.RunSeconds(20f);
        Assert.Equal(settled, orbit.y, 2);
        Assert.InRange(orbit.velY, -20f, 80f);
        Assert.Equal(1000f, orbit.x, 1);
    }

    [Fact]
    public void A_scroll_may_push_the_zoom_goal_out_of_range_for_one_frame()
    {
        Script("0.1 scroll -1");
        host.Step();
        // One notch down adds 0.8, so 14.9 becomes 15.7. The limit of 15 is applied in the
        // following frame.
        orbit.newDistance = 14.9f;
        Assert.True(host.RunUntil(() => orbit.newDistance > 15f, 0.5f));
        Assert.Equal(15.7f, orbit.newDistance, 3);
        host.Step();
        Assert.Equal(15f, orbit.newDistance, 3);
    }

    [Fact]
    public void One_finger_drags_the_orbit_and_a_second_finger_stops_it()
    {
        Script("0 touch 1 100 300\n0.05 touch 1 140 300\n0.1 touch 1 180 300");
        host.RunSeconds(0.2f);
        Assert.True(orbit.velX > -4f + 1f);

        Script("0 touch 1 100 300\n0 touch 2 600 300\n0.05 touch 1 140 300\n0.1 touch 1 180 300");
        // The first drag moved this goal, so it is set back to rest before the two-finger run is
        // compared with it.
        orbit.velX = -4f;
        host.RunSeconds(0.2f);
        Assert.False(orbit.orbit);
        Assert.Equal(-4f, orbit.velX);
    }

    [Fact]
    public void Without_a_target_the_camera_stays_where_it_is()
    {
        orbit.target = null;
        orbit.Transform.Position = new Vector3(7f, 7f, 7f);
        host.RunSeconds(1f);
        Assert.Equal(new Vector3(7f, 7f, 7f), orbit.Transform.Position);
    }
}
