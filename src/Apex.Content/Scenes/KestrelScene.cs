using Apex.Content.Cars;
using Apex.Content.Garage;
using Apex.Content.Hud;
using Apex.Content.Tracks;
using Apex.Engine;

namespace Apex.Content;

/// <summary>
/// The one race scene, "Kestrel-1", that serves every level: the race manager and its preferences inside the
/// main container, the level setup with all twenty tracks, the ground effects, the bike (or car) templates, the
/// cameras and the minimap, the racers' name tags and markers, the ranking and the race sounds. The level and
/// bike come through the menu's hand-off.
/// </summary>
public static class KestrelScene
{
    public const string Name = "Kestrel-1";

    /// <summary>When set, the computer rides the player's bike as well.</summary>
    public static bool Autopilot { get; set; }

    /// <summary>When set, the player and every opponent race in cars instead of on bikes.</summary>
    public static bool Cars { get; set; }

    /// <summary>Builds in pieces, so the menu's loading bar fills while the race is made.</summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        var level = LevelTable.Level(MenuManager.CurrentLevel);
        Daylight.Set();

        var input = new SceneObject("Input manager");
        input.AddComponent<InputManager>();
        input.AddComponent<PauseKeys>();
        new SceneObject("Rank manager").AddComponent<RankManager>();
        Sounds();
        yield return 0.2f;

        var tracks = new SceneObject("Tracks");
        var managers = LevelTracks.Build(level.Number, tracks);
        GroundSurfaces.Build();
        var track = managers[level.Number - 1];
        var cameras = RaceCameras.Build(track);
        if (Cars) CarTemplate.FitChaseCamera(cameras.Player.GetComponent<PlayerCamera>()!);
        cameras.Player.SceneObject.AddComponent<MotionBlur>().Aireffect = RaceEffects.AirRush(cameras.Player.Transform);
        var hud = HudLayout.Build(cameras.Player, cameras.MinimapPicture);
        yield return 0.6f;

        var main = new SceneObject("Race");
        main.SetActive(false);
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        templates.Transform.SetParent(main.Transform);
        var race = main.AddComponent<RaceManager>();
        main.AddComponent<DataLoader>();
        main.AddComponent<ReplayManager>();
        race.loadRacePreferences = true;
        // Drift points are scored sliding a car: motorbikes never score them.
        DataLoader.TryParseMember(KeyValueStore.GetString(StoredKeys.RaceType, string.Empty), out RaceManager.RaceType raced);
        var cars = Cars || raced == RaceManager.RaceType.Drift;
        race.playerCar = cars ? RaceCars.Players(templates, Autopilot) : RaceBikes.Players(templates, Autopilot);
        race.opponentCars = cars ? RaceCars.Opponents(templates) : RaceBikes.Opponents(templates, level.RequiredBike);
        race.PersonMaterial = GarageMaterials.PlayerSuit;
        Presentation(race, templates.Transform, track, hud, cameras);
        race.WinEffect = RaceEffects.Confetti(cameras.Player.Transform);
        yield return 0.8f;

        var setup = new SceneObject("Level manager").AddComponent<Levelmanager>();
        setup.MainContainer = main;
        setup.RaceMObj = race;
        setup.AllMyTracks = managers;
        setup.MiniCamera = cameras.Minimap;
        // A computer-ridden race has nobody to close a help page.
        if (!Autopilot) setup.HelpPages = HelpPages.Build(MenuManager.LevelsOwnRace ? null : raced);
        setup.SetUpLevel(level.Number);
    }

    static void Sounds()
    {
        var holder = new SceneObject("Sound manager");
        holder.SetActive(false);
        holder.AddComponent<AudioSource>();
        var sounds = holder.AddComponent<SoundManager>();
        sounds.musicStart = SoundManager.MusicStart.AfterCountdown;
        RaceSounds.Fill(sounds);
        holder.SetActive(true);
    }

    /// <summary>
    /// Name tags over the opponents, a marker per racer on the minimap (the player's in the standings' own colour),
    /// and the waypoint arrow that the player's vehicles turn toward the next route node.
    /// </summary>
    static void Presentation(RaceManager race, Transform templates, TrackManager track, RaceUI hud, RaceCameraSet cameras)
    {
        race.racerName = RacerTags.NameTag(templates);
        // Markers grow with the map, so a rider reads as well on the largest track as on the smallest.
        var length = MathF.Max(12f, track.MiniMapCameraSize / 9f);
        race.opponentPointer = RacerTags.Pointer(templates, "Opponent pointer", Color.FromHex(0xFF7A1A), length, 25f);
        race.playerPointer = RacerTags.Pointer(templates, "Player pointer", hud.racingUI.playerColor, length * 1.25f, 30f);
        RacerTags.WaypointArrow(cameras.Player);
        foreach (var vehicle in race.playerCar) vehicle.AddComponent<WaypointArrow>();
    }
}
