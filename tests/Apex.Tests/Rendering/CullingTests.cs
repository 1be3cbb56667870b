using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Rendering;

public class FrustumTests
{
    // At origin looking along +z, 60 degrees high at 16:9, 0.3 to 1000 m: at 20 m the view reaches 20.5 m to each side.
    static readonly Frustum View = new(
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(60f * Mathx.Deg2Rad, 16f / 9f, 0.3f, 1000f));

    [Theory]
    [InlineData(0f, 0f, 20f, 1f, true)]       // straight ahead
    [InlineData(0f, 0f, -20f, 1f, false)]     // behind the camera
    [InlineData(0f, 0f, 1003f, 4f, false)]    // beyond the far plane
    [InlineData(0f, 0f, 1000.5f, 2f, true)]   // straddling the far plane
    [InlineData(-21f, 0f, 20f, 2f, true)]     // straddling the left plane
    [InlineData(-23f, 0f, 20f, 2f, false)]    // just outside it
    [InlineData(0f, 13f, 20f, 2f, true)]      // straddling the top plane (11.5 m up at 20 m)
    [InlineData(0f, 0f, 0f, 1f, true)]        // round the camera, across the near plane
    [InlineData(0f, 0f, 0.1f, 0.2f, false)]   // wholly between the eye and the near plane
    [InlineData(0f, 0f, 0f, 5000f, true)]     // a box holding the whole view
    public void A_box_is_seen_unless_it_lies_wholly_behind_one_plane(float x, float y, float z, float size, bool seen) =>
        Assert.Equal(seen, View.Touches(new Bounds(new Vector3(x, y, z), new Vector3(size))));
}

public class CullingTests : RenderFixture
{
    static Mesh Box(float size) => Shapes.Box(size);

    [Fact]
    public void A_perspective_camera_stops_where_the_fog_is_full_but_a_map_looking_down_does_not()
    {
        RenderSettings.FogEnd = 900f;
        CameraAt(Vector3.Zero, Vector3.UnitZ, "Player").FarClipPlane = 1500f;
        Model("Fogged", new Vector3(0f, 0f, 950f), Material.Lit(Color.Red));
        Model("In the haze", new Vector3(5f, 0f, 850f), Material.Lit(Color.Red));
        var map = CameraAt(new Vector3(0f, 950f, 950f), new Vector3(0f, 0f, 950f), "Map");
        map.Orthographic = true;
        map.OrthographicSize = 50f;
        map.FarClipPlane = 1500f;

        Host.Step();

        Assert.Equal([850f], Backend.Draws.Where(d => d.Camera.Name == "Player").Select(d => d.Position.Z));
        Assert.Equal([950f], Backend.Draws.Where(d => d.Camera.Name == "Map").Select(d => d.Position.Z));

        RenderSettings.Fog = false;
        Host.Step();
        Assert.Equal(2, Backend.Draws.Count(d => d.Camera.Name == "Player"));
    }

    /// <summary>A group of three versions, 1, 2 and 3 m boxes, at the origin: near to 50 m, middle to 150 m, far to 400 m.</summary>
    static (LodGroup Group, MeshRenderer[] Versions) ThreeVersions()
    {
        var o = new SceneObject("Thing");
        var versions = new MeshRenderer[3];
        for (var i = 0; i < 3; i++)
        {
            var part = new SceneObject($"Version {i}");
            part.Transform.SetParent(o.Transform, keepWorld: false);
            part.AddComponent<MeshFilter>().Mesh = Box(i + 1f);
            versions[i] = part.AddComponent<MeshRenderer>();
            versions[i].SharedMaterial = Material.Lit(Color.Grey);
        }
        var group = o.AddComponent<LodGroup>();
        group.SetLevels(new LodLevel(50f, [versions[0]]), new LodLevel(150f, [versions[1]]), new LodLevel(400f, [versions[2]]));
        return (group, versions);
    }

    [Fact]
    public void A_camera_draws_the_one_version_its_distance_asks_for_and_none_beyond_the_last()
    {
        var (_, versions) = ThreeVersions();
        var camera = CameraAt(new Vector3(0f, 0f, -10f), Vector3.Zero);
        // Distances to the box round all versions, whose near face is 1.5 m in front of the centre.
        var seen = new List<string?>();
        foreach (var distance in new[] { 10f, 51.4f, 51.6f, 151.6f, 401.4f, 401.6f })
        {
            camera.Transform.Position = new Vector3(0f, 0f, -distance);
            Host.Step();
            seen.Add(Backend.Draws.Count == 0 ? null : versions.Single(v => v.Mesh!.Chunks[0] == Backend.Draws.Single().Chunk).Name);
        }
        Assert.Equal(["Version 0", "Version 0", "Version 1", "Version 2", "Version 2", null], seen);

        // Unculled, the most detailed version shows at any distance.
        Renderer.Culling = false;
        Host.Step();
        Assert.Same(versions[0].Mesh!.Chunks[0], Assert.Single(Backend.Draws).Chunk);
    }

    [Fact]
    public void The_version_follows_its_object_and_the_shadow_comes_from_the_version_seen()
    {
        var (group, _) = ThreeVersions();
        new SceneObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(60f, 0f, 0f);
        CameraAt(new Vector3(0f, 2f, -10f), new Vector3(0f, 0f, 10f));

        Host.Step();
        // One version casts, once in each cascade.
        Assert.Equal(SunShadows.Cascades, Backend.ShadowCasters);
        Assert.Equal(1f, Backend.Draws.Single().Chunk.Bounds.Size.X, 3);

        group.Transform.Position = new Vector3(0f, 0f, 100f);
        Host.Step();
        Assert.Equal(2f, Backend.Draws.Single().Chunk.Bounds.Size.X, 3);

        Assert.Throws<ArgumentException>(() => group.SetLevels(new LodLevel(50f, []), new LodLevel(50f, [])));
    }

    [Fact]
    public void Opaque_pieces_draw_nearest_first_and_unculled_in_the_order_they_came()
    {
        CameraAt(Vector3.Zero, Vector3.UnitZ);
        foreach (var z in new[] { 60f, 20f, 40f }) Model($"At {z}", new Vector3(0f, 0f, z), Material.Lit(Color.Red));
        Model("Behind", new Vector3(0f, 0f, -30f), Material.Lit(Color.Red));

        Host.Step();
        Assert.Equal([20f, 40f, 60f], Backend.Draws.Select(d => d.Position.Z));

        Renderer.Culling = false;
        Host.Step();
        Assert.Equal([60f, 20f, 40f, -30f], Backend.Draws.Select(d => d.Position.Z));
    }
}
