using System.Numerics;
using Apex.Content.Bikes;
using Apex.Content.Hud;
using Apex.Engine;

namespace Apex.Content.Demos;

/// <summary>
/// The race HUD over the proving ground: the player and three rivals on a grid, the HUD's own start-up and
/// countdown, then a fixed tour of what the HUD shows (a banner, the pause panel, the results with a reward,
/// the fail panel and a restart with its interstitial), one step every few seconds of real time.
/// Ride with the arrow keys, or hold "Up" from an input script, to see the speedometer work.
/// </summary>
public static class HudDemo
{
    public static void Build(RaceManager.RaceType type)
    {
        Daylight.Set();
        TestGround.Build();
        new SceneObject("Input manager").AddComponent<InputManager>();
        new SceneObject("Ranks").AddComponent<RankManager>();

        var glue = new SceneObject("AdManager");
        glue.AddComponent<AdManager>().menuDelay = float.PositiveInfinity;

        var route = Route();
        var grid = new SceneObject("Grid");
        for (var k = 0; k < 4; k++)
        {
            var slot = new SceneObject("Slot " + (k + 1));
            slot.Transform.SetParent(grid.Transform, keepWorld: false);
            slot.Transform.Position = TestGround.StartPosition + new Vector3(k % 2 == 0 ? -1.5f : 1.5f, 0f, -7f * k);
        }

        var camera = new SceneObject("Player camera");
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 60f;
        view.FarClipPlane = 1500f;
        camera.AddComponent<PlayerCamera>();
        camera.Transform.Position = TestGround.StartPosition + new Vector3(-4f, 3f, -14f);
        camera.Transform.LookAt(TestGround.StartPosition + new Vector3(0f, 0.5f, -8f));
        var cameras = new SceneObject("Camera manager");
        cameras.SetActive(false);
        cameras.AddComponent<CameraManager>().playerCamera = view;
        cameras.SetActive(true);

        var hud = HudLayout.Build(view);

        var raceObject = new SceneObject("Race manager");
        raceObject.SetActive(false);
        var race = raceObject.AddComponent<RaceManager>();
        race._raceType = type;
        race._playerSpawnPosition = RaceManager.PlayerSpawnPosition.Selected;
        race._aiSpawnType = RaceManager.AISpawnType.Order;
        race.playerStartRank = 2;
        race.totalRacers = 4;
        race.totalLaps = 3;
        race.showStartingGrid = true;
        race.opponentNamesList = ["Kai Moreno", "Mara Lindqvist", "Jonas Hale"];
        race.WinEffect = RaceEffects.Confetti(camera.Transform);
        race.pathContainer = route;
        race.spawnpointContainer = grid.Transform;
        race.checkpointContainer = type == RaceManager.RaceType.Checkpoints ? Checkpoints(route) : null;
        race.playerCar = [Racer(BikeSetup.Default, player: true, "Player bike", "Kestrel R")];
        var paints = new[] { 0x2F7DF6, 0x3DDC84, 0xFFC83D };
        foreach (var paint in paints)
            race.opponentCars.Add(Racer(BikeSetup.Default with { Paint = Color.FromHex(paint) }, player: false, "Rival", "Falcon S"));

        var director = new SceneObject("HUD demo director").AddComponent<HudDemoDirector>();
        director.hud = hud;
        director.race = raceObject;
    }

    static SceneObject Racer(BikeSetup setup, bool player, string name, string vehicle)
    {
        var racer = BikeTemplate.Build(setup, player, name);
        racer.AddComponent<Statistics>().racerDetails.vehicleName = vehicle;
        racer.AddComponent<ProgressTracker>();
        return racer;
    }

    static Transform Route()
    {
        var route = new SceneObject("Route");
        route.SetActive(false);
        var line = TestGround.CentreLine();
        var nodes = new List<SceneObject?>();
        for (var k = 0; k < line.Count; k += Math.Max(1, line.Count / 24))
        {
            var node = new SceneObject("Node " + nodes.Count);
            node.Transform.SetParent(route.Transform, keepWorld: false);
            node.Transform.Position = line[k].Point;
            nodes.Add(node);
        }
        route.AddComponent<WaypointCircuit>().waypointList.items = nodes.ToArray();
        route.SetActive(true);
        return route.Transform;
    }

    static Transform Checkpoints(Transform route)
    {
        var container = new SceneObject("Checkpoints");
        var k = 0;
        foreach (var node in route.Children)
        {
            if (k++ % 5 != 2) continue;
            var checkpoint = new SceneObject("Checkpoint");
            checkpoint.Transform.SetParent(container.Transform, keepWorld: false);
            checkpoint.Transform.Position = node.Position;
            checkpoint.AddComponent<Checkpoint>().checkpointType = Checkpoint.CheckpointType.TimeCheckpoint;
        }
        return container.Transform;
    }
}

/// <summary>Walks the HUD through its screens on a fixed real-time schedule, so screenshots can be taken at known moments.</summary>
public sealed class HudDemoDirector : Component
{
    public RaceUI? hud;
    public SceneObject? race;
    int step;

    static readonly float[] At = [3f, 11f, 12.5f, 15f, 17f, 19f, 22f];

    // The HUD starts before the race exists, so the grid stays up until the director starts the countdown.
    protected override void BeforeFirstFrame() => race?.SetActive(true);

    protected override void EveryFrame()
    {
        if (hud is null || step >= At.Length || GameTime.UnscaledElapsed < At[step]) return;
        var race = RaceManager.instance;
        if (race is null) return;
        switch (step++)
        {
            // The grid has been up since the start: the HUD now runs its start-up countdown.
            case 0: hud.UpdateUIPanels(); break;
            case 1: StartRoutine(hud.RaceInfo("Final Lap!", 3f, Color.FromHex(0xFFC83D))); break;
            case 2: StartRoutine(hud.RaceInfo("Rival 2 eliminated.", 2f, Color.White)); break;
            case 3: hud.PauseResume(); break;
            case 4:
                hud.PauseResume();
                race.raceCompleted = true;
                FinishEveryone(race);
                hud.SetRewardText(1000, 2);
                race.WinEffect?.SetActive(true);
                race.SwitchRaceState(RaceManager.RaceState.Complete);
                break;
            case 5:
                race.WinEffect?.SetActive(false);
                hud.SetFailRace("ELIMINATED", "You were eliminated from the race.");
                race.SwitchRaceState(RaceManager.RaceState.KnockedOut);
                break;
            case 6: hud.Restart(); break;
        }
    }

    static void FinishEveryone(RaceManager race)
    {
        var k = 0;
        foreach (var racer in SceneObject.FindComponents<Statistics>())
        {
            racer.bestLapTime = RaceManager.FormatTime(41.3f + 1.7f * k);
            if (k++ < 2) racer.FinishRace();
        }
    }
}
