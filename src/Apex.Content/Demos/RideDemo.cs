using System.Numerics;
using Apex.Content.Bikes;
using Apex.Engine;

namespace Apex.Content.Demos;

/// <summary>
/// The player's bike on the proving ground with the chase camera, keyboard and pad control and engine sound:
/// a short race of one, started by the race manager's own countdown, to judge the handling by riding.
/// </summary>
public static class RideDemo
{
    public static void Build()
    {
        RenderSettings.Reset();
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>();

        TestGround.Build();
        new SceneObject("Input manager").AddComponent<InputManager>();

        var template = BikeTemplate.Build(BikeSetup.Default, player: true, name: "Player bike");
        var grid = new SceneObject("Grid");
        var slot = new SceneObject("Slot 1");
        slot.Transform.SetParent(grid.Transform, keepWorld: false);
        slot.Transform.Position = TestGround.StartPosition;

        var camera = new SceneObject("Player camera");
        camera.SetActive(false);
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 60f;
        view.FarClipPlane = 1500f;
        camera.AddComponent<PlayerCamera>();
        camera.Transform.Position = TestGround.StartPosition + new Vector3(0f, 2f, -6f);
        camera.SetActive(true);

        var cameras = new SceneObject("Camera manager");
        cameras.SetActive(false);
        cameras.AddComponent<CameraManager>().playerCamera = view;
        cameras.SetActive(true);

        var raceObject = new SceneObject("Race manager");
        raceObject.SetActive(false);
        var race = raceObject.AddComponent<RaceManager>();
        race.playerCar = [template];
        race.spawnpointContainer = grid.Transform;
        race.totalRacers = 1;
        race.countdownDelay = 0.5f;
        race.assignAiRacerNames = false;
        raceObject.AddComponent<RideDemoStart>();
        raceObject.SetActive(true);
    }
}

/// <summary>Hands the bike to the player at "GO!" and puts the camera on it.</summary>
public sealed class RideDemoStart : Component
{
    bool started;

    protected override void EveryFrame()
    {
        if (started || RaceManager.instance is not { raceStarted: true, mainplayer: { } player }) return;
        started = true;
        if (player.GetComponent<Motorbike_Controller>() is { } bike) bike.controllable = true;
        CameraManager.instance?.ActivatePlayerCamera();
    }
}
