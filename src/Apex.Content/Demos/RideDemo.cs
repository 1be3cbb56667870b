using System.Numerics;
using Apex.Content.Bikes;
using Apex.Content.Cars;
using Apex.Engine;

namespace Apex.Content.Demos;

/// <summary>
/// The player's bike, or the car, on the proving ground with the chase camera, keyboard and pad control and
/// engine sound: a short race of one, started by the race manager's own countdown, to judge the handling by riding.
/// </summary>
public static class RideDemo
{
    /// <summary>
    /// With <paramref name="testRider"/> the bike rides the oval by itself instead of taking the player's keys;
    /// with <paramref name="closeUp"/> a camera rides beside the handlebars to show the rider's hands and head.
    /// </summary>
    public static void Build(bool testRider = false, bool closeUp = false) =>
        Build(BikeTemplate.Build(BikeSetup.Default, player: true, name: "Player bike"), testRider, closeUp: closeUp);

    /// <summary>The car instead of the bike, driven by the player.</summary>
    public static void BuildWithCar() =>
        Build(CarTemplate.Build(CarSetup.Default, player: true, name: "Player car"), testRider: false, fitCamera: CarTemplate.FitChaseCamera);

    static void Build(SceneObject template, bool testRider, Action<PlayerCamera>? fitCamera = null, bool closeUp = false)
    {
        Daylight.Set();

        TestGround.Build();
        new SceneObject("Input manager").AddComponent<InputManager>();

        template.AddComponent<Statistics>();
        var grid = new SceneObject("Grid");
        var slot = new SceneObject("Slot 1");
        slot.Transform.SetParent(grid.Transform, keepWorld: false);
        slot.Transform.Position = TestGround.StartPosition;

        var camera = new SceneObject("Player camera");
        camera.SetActive(false);
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 60f;
        view.FarClipPlane = 1500f;
        if (closeUp) camera.AddComponent<CloseUpView>();
        else
        {
            var chase = camera.AddComponent<PlayerCamera>();
            fitCamera?.Invoke(chase);
        }
        camera.Transform.Position = TestGround.StartPosition + new Vector3(0f, 2f, -6f);
        camera.SetActive(true);

        if (!closeUp)
        {
            var cameras = new SceneObject("Camera manager");
            cameras.SetActive(false);
            cameras.AddComponent<CameraManager>().playerCamera = view;
            cameras.SetActive(true);
        }

        var raceObject = new SceneObject("Race manager");
        raceObject.SetActive(false);
        var race = raceObject.AddComponent<RaceManager>();
        race.playerCar = [template];
        race.spawnpointContainer = grid.Transform;
        race.totalRacers = 1;
        race.countdownDelay = 0.5f;
        race.assignAiRacerNames = false;
        raceObject.AddComponent<RideDemoStart>().testRider = testRider;
        raceObject.SetActive(true);
    }
}

/// <summary>At "GO!" hands the bike from the player's keys to the test rider.</summary>
public sealed class RideDemoStart : Component
{
    public bool testRider;
    bool started;

    protected override void EveryFrame()
    {
        if (started || !testRider || RaceManager.instance is not { raceStarted: true, mainplayer: { } player }) return;
        started = true;
        if (player.GetComponent<PlayerControl>() is { } control) control.Enabled = false;
        player.AddComponent<TestRider>();
    }
}

/// <summary>Rides ahead and to the left of the player's handlebars, looking back at the rider.</summary>
public sealed class CloseUpView : Component
{
    static readonly Vector3 Offset = new(-0.9f, 1.45f, 1.25f);
    static readonly Vector3 LookAt = new(0f, 1.05f, 0.35f);

    protected override void AfterFrameUpdates()
    {
        if (RaceManager.instance?.mainplayer is not { } bike) return;
        var t = bike.Transform;
        Transform.Position = t.TransformPoint(Offset);
        Transform.LookAt(t.TransformPoint(LookAt), t.Up);
    }
}
