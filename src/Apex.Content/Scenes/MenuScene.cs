using System.Numerics;
using Apex.Content.Garage;
using Apex.Content.Tracks;
using Apex.Engine;

namespace Apex.Content;

/// <summary>
/// The menu scene: a lit garage stage with the twelve bikes on a turntable, the orbit camera, the menu's sounds
/// and music, and the widget layout the menu manager drives.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";

    /// <summary>Bikes wait above the turntable and drop onto it when shown.</summary>
    const float WaitingHeight = 3f;

    public static void Build(Scene scene)
    {
        var holder = new SceneObject("Menu manager");
        holder.SetActive(false);
        var menu = holder.AddComponent<MenuManager>();
        menu.fadeSpeed = 2.5f;

        var focus = BuildStage();
        BuildBikes(menu, focus.Parent!);
        BuildCamera(focus);
        BuildSound();
        FillTables(menu);
        MenuLayout.Build(menu);
        holder.SetActive(true);
    }

    // ---- Stage ----

    /// <summary>Returns the point the camera orbits; its parent is the turntable.</summary>
    static Transform BuildStage()
    {
        RenderSettings.Reset();
        RenderSettings.SkyTopColor = Color.FromHex(0x0B0F16);
        RenderSettings.SkyHorizonColor = Color.FromHex(0x2A3444);
        RenderSettings.GroundColor = Color.FromHex(0x141A24);
        RenderSettings.AmbientIntensity = 0.55f;

        var sun = new SceneObject("Key light");
        sun.Transform.EulerAngles = new Vector3(42f, 20f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.15f;

        Solid("Floor", Shapes.Plane(60f, 60f), Color.FromHex(0x1A2029), Vector3.Zero);
        Solid("Plinth", Shapes.Cylinder(2.6f, 0.12f, 64), Color.FromHex(0x2A3444), new Vector3(0f, 0.06f, 0f));
        var turntable = Solid("Turntable", Shapes.Cylinder(2.3f, 0.1f, 64), Color.FromHex(0x3C4A60), new Vector3(0f, 0.15f, 0f));
        Unlit("Turntable light", Shapes.Torus(2.45f, 0.035f, 96, 8), UiTheme.Accent, new Vector3(0f, 0.13f, 0f));

        // Light bars and wall panels behind the bike, so the stage reads as a garage and not empty space.
        for (var i = -3; i <= 3; i++)
        {
            var angle = i * 18f;
            var at = Vector3.Transform(new Vector3(0f, 0f, 12f), Rotation.Euler(0f, angle, 0f));
            var panel = Solid("Wall panel", Shapes.Box(new Vector3(3.6f, 6f, 0.3f)), Color.FromHex(0x222A36), at + new Vector3(0f, 3f, 0f));
            panel.Transform.EulerAngles = new Vector3(0f, angle, 0f);
            var bar = Unlit("Light bar", Shapes.Box(new Vector3(0.18f, 4.6f, 0.1f)), Color.FromHex(0xDCE6F5),
                at * 0.985f + new Vector3(0f, 3f, 0f) + Vector3.Transform(new Vector3(1.9f, 0f, 0f), Rotation.Euler(0f, angle, 0f)));
            bar.Transform.EulerAngles = new Vector3(0f, angle, 0f);
        }

        var focus = new SceneObject("Camera focus");
        focus.Transform.SetParent(turntable.Transform, keepWorld: false);
        // Left of the bike, so the bike stands right of the menu's buttons.
        focus.Transform.LocalPosition = new Vector3(-0.9f, 0.8f, 0f);
        return focus.Transform;
    }

    static SceneObject Solid(string name, Mesh mesh, Color color, Vector3 position) => Part(name, mesh, Material.Lit(color), position);

    static SceneObject Unlit(string name, Mesh mesh, Color color, Vector3 position) => Part(name, mesh, Material.Unlit(color), position);

    static SceneObject Part(string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    static void BuildCamera(Transform focus)
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClipPlane = 200f;
        var orbit = o.AddComponent<MenuCamera>();
        orbit.target = focus;
        // The desktop orbits with the secondary mouse button.
        orbit.allowTouchOrbit = false;
        orbit.distanceMin = 3f;
        orbit.distanceMax = 9f;
        o.AddComponent<OrbitArea>().menuCamera = orbit;
        o.AddComponent<AudioListener>();
    }

    static void BuildSound()
    {
        var o = new SceneObject("Sound manager");
        o.SetActive(false);
        o.AddComponent<AudioSource>();
        MenuSounds.Fill(o.AddComponent<SoundManager>());
        o.SetActive(true);
    }

    // ---- Bikes ----

    /// <summary>
    /// The garage's bikes and its tables: one showroom model per bike on the turntable, waiting out of sight
    /// until it is shown, and the paint, rims, rider textures and top speeds from the garage.
    /// </summary>
    static void BuildBikes(MenuManager menu, Transform turntable)
    {
        var models = new List<Transform?>();
        for (var i = 0; i < BikeCatalogue.Count; i++)
        {
            var model = GarageTemplates.Showroom(i);
            model.SetActive(false);
            model.Transform.SetParent(turntable, keepWorld: false);
            model.Transform.LocalPosition = new Vector3(0f, WaitingHeight, 0f);
            model.Transform.LocalEulerAngles = new Vector3(0f, 145f, 0f);
            models.Add(model.Transform);
        }
        GarageTables.Fill(menu, models);
    }

    // ---- Tables the race reads ----

    static void FillTables(MenuManager menu)
    {
        menu.menuTracks = [.. LevelTable.Levels.Select(Track)];
    }

    static MenuManager.MenuTrack Track(LevelDefinition level) => new()
    {
        name = level.Name,
        image = MenuArt.TrackMap(level),
        raceType = level.RaceType,
        aiDifficulty = Enum.Parse<OpponentControl.AiDifficulty>(level.Difficulty),
        laps = level.Laps,
        aiCount = level.Opponents,
        price = level.Price,
        requiredBikeNumber = level.RequiredBike,
    };
}
