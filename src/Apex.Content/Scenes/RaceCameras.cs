using System.Numerics;
using Apex.Content.Tracks;
using Apex.Engine;

namespace Apex.Content;

/// <summary>The cameras of the race scene, as the camera manager and the HUD need them.</summary>
public sealed record RaceCameraSet(Camera Player, Camera Grid, Camera Cinematic, Camera Orbit, Camera Minimap, RenderTexture MinimapPicture);

/// <summary>
/// The race scene's cameras: the grid view in front of the pole, the chase camera, the replay camera on the
/// track's camera spots, the orbit view behind the pause and results panels, and the minimap looking straight
/// down on the whole track into a picture the HUD shows. The map sees only its own layer (the track's minimap
/// road and the racers' markers); the other cameras see everything but that layer, and only the chase camera
/// sees the waypoint arrow riding in front of it.
/// </summary>
public static class RaceCameras
{
    public const string ChaseOnlyLayerName = "Chase view";
    public const int MinimapPixels = 320;

    public static int MinimapLayer => MinimapRoad.Layer;
    public static int ChaseOnlyLayer => Layers.Define(ChaseOnlyLayerName);

    /// <summary>Builds the cameras and the camera manager for the level whose track is <paramref name="track"/>.</summary>
    public static RaceCameraSet Build(TrackManager track)
    {
        var world = Layers.Everything & ~(1 << MinimapLayer);
        var others = world & ~(1 << ChaseOnlyLayer);

        var player = View("Player camera", 60f, world);
        player.SceneObject.AddComponent<PlayerCamera>();

        var grid = View("Starting grid camera", 50f, others);
        AimAtGrid(grid.Transform, track);
        grid.Enabled = false;

        var cinematic = View("Cinematic camera", 60f, others);
        cinematic.SceneObject.AddComponent<CinematicCamera>().CameraPositionsParent = track.CinematicCamParent;
        cinematic.Enabled = false;

        var orbit = View("Orbit camera", 55f, others);
        orbit.SceneObject.AddComponent<OrbitAroundCamera>().height = 2f;
        orbit.Enabled = false;

        var picture = new RenderTexture(MinimapPixels, MinimapPixels) { Name = "Minimap picture" };
        var minimap = Minimap(track, picture);

        var cameras = new SceneObject("Camera manager");
        cameras.SetActive(false);
        cameras.AddComponent<CameraSwitcher>();
        var manager = cameras.AddComponent<CameraManager>();
        manager.startingGridCamera = grid;
        manager.playerCamera = player;
        manager.cinematicCamera = cinematic;
        manager.minimapCamera = minimap;
        manager.orbitCamera = orbit;
        cameras.SetActive(true);
        return new RaceCameraSet(player, grid, cinematic, orbit, minimap, picture);
    }

    static Camera View(string name, float fieldOfView, int layers)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.FarClipPlane = 1500f;
        camera.CullingMask = layers;
        return camera;
    }

    /// <summary>From above the road ahead of the pole slot, looking back down the grid.</summary>
    static void AimAtGrid(Transform camera, TrackManager track)
    {
        if (track.SpawnPointObj is not { } grid || grid.Transform.ChildCount == 0) return;
        var pole = grid.Transform.GetChild(0);
        var rows = Math.Min(grid.Transform.ChildCount, 4);
        var middle = Vector3.Zero;
        for (var k = 0; k < rows; k++) middle += grid.Transform.GetChild(k).Position / rows;
        camera.Position = pole.Position + pole.Forward * 12f + Vector3.UnitY * 4f;
        camera.LookAt(middle);
    }

    /// <summary>How far below the minimap's place the lowest route node lies.</summary>
    static float DepthBelow(TrackManager track)
    {
        var lowest = track.MiniCamPos.Y;
        if (track.mPathContainer is { } path)
            foreach (var node in path.Transform.Children) lowest = MathF.Min(lowest, node.Position.Y);
        return track.MiniCamPos.Y - lowest;
    }

    /// <summary>
    /// Straight down over the track, orthographic; the level setup sets its size and place. It reaches past
    /// the map's corners and below the lowest road, so nothing on the map is cut off by distance.
    /// </summary>
    static Camera Minimap(TrackManager track, RenderTexture picture)
    {
        var o = new SceneObject("Minimap camera");
        o.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = MathF.Max(1f, track.MiniMapCameraSize);
        camera.Transform.Position = track.MiniCamPos;
        camera.FarClipPlane = track.MiniMapCameraSize * 1.5f + DepthBelow(track) + 50f;
        camera.CullingMask = 1 << MinimapLayer;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Hud.HudLayout.MinimapBackground;
        camera.TargetTexture = picture;
        camera.Enabled = false;
        // The whole track stays in view: the map neither follows the bike nor turns with it.
        o.AddComponent<MinimapFollowTarget>();
        return camera;
    }
}
