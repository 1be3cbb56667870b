/*
 * Rides each demo vehicle headlessly under scripted input and checks that the chase camera keeps
 * up with it.
 */
using System.Numerics;
using Apex.Content.Demos;
using Apex.Engine;

namespace Apex.Tests.Content;

public class RideDemoTests
{
    public static TheoryData<string> Demos => new() { "bike", "car" };

    [Theory]
    [MemberData(nameof(Demos))]
    public void The_chase_camera_follows_the_vehicle_down_the_proving_ground(string vehicle)
    {
        var host = new HeadlessHost();
        Engine.Input.Install(new ScriptedInputDevice("0.2 down Up"));
        if (vehicle == "car") RideDemo.BuildWithCar();
        else RideDemo.Build();

        // The key goes down at 0.2 s, so this position is taken before the throttle opens.
        host.RunSeconds(0.1f);
        var player = SceneObject.FindComponent<PlayerControl>()!.Transform;
        var start = player.Position;
        host.RunSeconds(12f);

        var camera = SceneObject.Find("Player camera")!.Transform;
        Assert.True(Vector3.Distance(player.Position, camera.Position) < 15f,
            $"the camera stayed at {camera.Position} while the {vehicle} rode to {player.Position}");
        // Without real movement, a camera beside a parked vehicle would pass the check above.
        Assert.True(Vector3.Distance(start, player.Position) > 40f, $"the vehicle rode off: {start} -> {player.Position}");
    }
}
