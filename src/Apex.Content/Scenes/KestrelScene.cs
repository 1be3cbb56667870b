using Apex.Content.Cars;
using Apex.Content.Garage;
using Apex.Content.Hud;
using Apex.Content.Tracks;
using Apex.Engine;

namespace Apex.Content;

/// <summary>
/// The one race scene, "Kestrel-1", that serves every level: the race manager and its preferences inside the
/// main container, the level setup with all twenty tracks, the bike (or car) templates, the chase camera, the
/// ranking and the race sounds. The level and bike come through the menu's hand-off.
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

        new SceneObject("Input manager").AddComponent<InputManager>();
        new SceneObject("Rank manager").AddComponent<RankManager>();
        Sounds();
        HudLayout.Build(Cameras());
        yield return 0.2f;

        var tracks = new SceneObject("Tracks");
        var managers = LevelTracks.Build(level.Number, tracks);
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
        race.playerCar = Cars ? RaceCars.Players(templates, Autopilot) : RaceBikes.Players(templates, Autopilot);
        race.opponentCars = Cars ? RaceCars.Opponents(templates) : RaceBikes.Opponents(templates, level.RequiredBike);
        race.PersonMaterial = GarageMaterials.PlayerSuit;
        yield return 0.8f;

        var setup = new SceneObject("Level manager").AddComponent<Levelmanager>();
        setup.MainContainer = main;
        setup.RaceMObj = race;
        setup.AllMyTracks = managers;
        // A computer-ridden race has nobody to close a help page.
        if (!Autopilot) setup.HelpPages = HelpPages.Build();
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

    static Camera Cameras()
    {
        var camera = new SceneObject("Player camera");
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 60f;
        view.FarClipPlane = 1500f;
        var chase = camera.AddComponent<PlayerCamera>();
        if (Cars) CarTemplate.FitChaseCamera(chase);

        var cameras = new SceneObject("Camera manager");
        cameras.SetActive(false);
        cameras.AddComponent<CameraManager>().playerCamera = view;
        cameras.SetActive(true);
        return view;
    }
}
