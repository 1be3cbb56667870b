using System.Numerics;
using Apex.Content;
using Apex.Content.Tracks;
using Apex.Engine;

namespace Apex.Tests.Race;

/// <summary>What the race scene's cameras draw of the heaviest level, seen through the headless renderer.</summary>
public class RaceDrawingTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly HeadlessRenderBackend backend = new();
    readonly SceneRenderer renderer;

    public RaceDrawingTests()
    {
        Log.Echo = false;
        QualitySettings.SetQualityLevel(2);
        renderer = new SceneRenderer(backend);
        Runtime.AddSystem(renderer);
        BuildOrder.Register();
        DirectStart.Race(12, bike: 1, autopilot: true);
    }

    public void Dispose()
    {
        SceneLoader.Clear();
        RenderSettings.Reset();
    }

    [Fact]
    public void The_player_sees_a_fraction_of_the_level_with_everything_within_150_m_in_full_detail()
    {
        // Past the countdown, riding.
        host.Step(600);
        var eye = Camera.Main!.Transform.Position;
        var culled = renderer.LastFrame;
        // What the player's view draws: the scene's own minimap draws the band into its picture.
        var drawn = backend.Draws.Where(d => d.Camera == Camera.Main).Select(d => d.Chunk).ToHashSet();

        foreach (var group in SceneObject.FindComponents<LodGroup>())
        {
            if (group.Bounds.SqrDistance(eye) >= 150f * 150f) continue;
            var coarse = group.Levels.Skip(1).SelectMany(l => l.Renderers).SelectMany(r => r.Mesh!.Chunks);
            Assert.DoesNotContain(coarse, drawn.Contains);
        }
        var band = SceneObject.Find("Minimap road")!.GetComponent<MeshRenderer>()!;
        Assert.True(band.IsActiveAndEnabled);
        Assert.DoesNotContain(band.Mesh!.Chunks[0], drawn);

        renderer.Culling = false;
        host.Step();
        var all = renderer.LastFrame;
        // The six bikes riding in view are a good part of what is left.
        Assert.True(culled.Triangles * 3 < all.Triangles, $"{culled.Triangles} of {all.Triangles} triangles drawn");
        // The bikes' many parts are all in view; the world's pieces behind and far away are not drawn.
        Assert.True(culled.DrawCalls + 200 < all.DrawCalls, $"{culled.DrawCalls} of {all.DrawCalls} draws");
    }

    [Fact]
    public void A_map_camera_on_the_minimap_layer_draws_the_road_band_and_none_of_the_world()
    {
        host.Step(60);
        var track = TrackGenerator.Race(LevelTable.Level(12));
        var map = new SceneObject("Map camera");
        map.Transform.Position = track.Markers.MiniCamPos;
        map.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var camera = map.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = track.Markers.MiniMapCameraSize;
        camera.Depth = 1f;
        camera.Rect = new ViewportRect(0.77f, 0.035f, 0.2f, 0.355f);
        camera.CullingMask = 1 << MinimapRoad.Layer;

        host.Step();

        // The band, and the racers' markers that ride on the same layer.
        var onMap = backend.Draws.Where(d => d.Camera == camera).ToList();
        var markers = SceneObject.FindComponents<RacerPointer>().SelectMany(p => p.SceneObject.GetComponentsInChildren<MeshRenderer>()).SelectMany(r => r.Mesh!.Chunks).ToHashSet();
        var band = Assert.Single(onMap, d => !markers.Contains(d.Chunk));
        Assert.InRange(band.Chunk.TriangleCount, 100, 2000);
        // The band shows the whole loop: every sample of the centre line lies inside it.
        var bounds = band.Chunk.Bounds;
        Assert.All(track.Path.Samples, s => Assert.InRange(s.Position.X, bounds.Min.X, bounds.Max.X));
    }
}
