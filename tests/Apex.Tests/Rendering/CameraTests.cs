using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Rendering;

public class CameraTests : RenderFixture
{
    [Theory]
    // A camera at the origin looking along +z: ahead is the centre, +x is right, +y is up (viewport y grows downwards).
    [InlineData(0f, 0f, 10f, 0.5f, 0.5f)]
    // Half-width at one metre is tan(30 deg) * 16/9 = 1.0264, so 5 m across at 10 m is 0.2436 right of the centre.
    [InlineData(5f, 0f, 10f, 0.74357f, 0.5f)]
    [InlineData(0f, 5.7735f, 10f, 0.5f, 0f)]
    [InlineData(0f, -5.7735f, 10f, 0.5f, 1f)]
    public void Perspective_points_land_where_the_field_of_view_puts_them(float x, float y, float z, float expectX, float expectY)
    {
        var camera = CameraAt(Vector3.Zero, Vector3.UnitZ);
        camera.FieldOfView = 60f;
        // tan(30 deg) = 0.57735: at 10 m the top edge is 5.7735 m up.
        var v = camera.WorldToViewportPoint(new Vector3(x, y, z), 16f / 9f);
        Assert.Equal(expectX, v.X, 3);
        Assert.Equal(expectY, v.Y, 3);
        Assert.Equal(z, v.Z, 3);
    }

    [Fact]
    public void Behind_the_camera_has_negative_depth_and_turned_cameras_follow_their_yaw()
    {
        var camera = CameraAt(Vector3.Zero, Vector3.UnitX);
        Assert.Equal(0.5f, camera.WorldToViewportPoint(new Vector3(10f, 0f, 0f), 1f).X, 3);
        // Looking along +x, world -z is on the camera's right: a positive yaw turns +z toward +x.
        Assert.True(camera.WorldToViewportPoint(new Vector3(10f, 0f, -3f), 1f).X > 0.5f);
        Assert.True(camera.WorldToViewportPoint(new Vector3(-10f, 0f, 0f), 1f).Z < 0f);
    }

    [Fact]
    public void The_low_draw_distance_shortens_a_perspective_view_but_not_a_map_looking_down()
    {
        var view = CameraAt(Vector3.Zero, Vector3.UnitZ);
        var map = CameraAt(new Vector3(0f, 100f, 0f), Vector3.Zero);
        map.Orthographic = true;
        view.FarClipPlane = map.FarClipPlane = 2000f;
        QualitySettings.SetQualityLevel(0);
        Assert.Equal((QualitySettings.Current.DrawDistance, 2000f), (view.EffectiveFarClip, map.EffectiveFarClip));
    }

    [Fact]
    public void Orthographic_size_is_half_the_height_of_the_view()
    {
        var camera = CameraAt(new Vector3(0f, 100f, 0f), Vector3.Zero);
        camera.Orthographic = true;
        camera.OrthographicSize = 50f;
        // Looking down with +z up the screen: 50 m north is the top edge, whatever the height.
        var top = camera.WorldToViewportPoint(new Vector3(0f, 0f, 50f), 2f);
        var right = camera.WorldToViewportPoint(new Vector3(100f, 0f, 0f), 2f);
        Assert.Equal(0f, top.Y, 3);
        Assert.Equal(1f, right.X, 3);
        Assert.Equal(100f, top.Z, 3);
    }

    [Fact]
    public void A_minimap_viewport_maps_into_its_corner_and_rays_come_back_through_the_point()
    {
        var camera = CameraAt(new Vector3(0f, 100f, 0f), Vector3.Zero);
        camera.Orthographic = true;
        camera.Rect = new ViewportRect(0.75f, 0.05f, 0.2f, 0.3f);

        Assert.Equal(new PixelRect(960, 36, 256, 216), camera.GetPixelRect(1280, 720));
        var centre = camera.WorldToScreenPoint(Vector3.Zero, 1280, 720);
        Assert.Equal(960f + 128f, centre.X, 2);
        Assert.Equal(36f + 108f, centre.Y, 2);

        var perspective = CameraAt(new Vector3(3f, 4f, -10f), new Vector3(0f, 1f, 0f));
        var target = new Vector3(2f, 0.5f, 4f);
        var screen = perspective.WorldToScreenPoint(target, 1280, 720);
        var (origin, direction) = perspective.ScreenPointToRay(new Vector2(screen.X, screen.Y), 1280, 720);
        var along = Vector3.Dot(target - origin, direction);
        Assert.True(Vector3.Distance(origin + direction * along, target) < 1e-3f);
    }

    [Fact]
    public void Cameras_draw_by_depth_after_texture_cameras_and_disabled_or_empty_ones_not_at_all()
    {
        var high = CameraAt(Vector3.Zero, Vector3.UnitZ, "High");
        high.Depth = 5f;
        var low = CameraAt(Vector3.Zero, Vector3.UnitZ, "Low");
        low.Depth = -1f;
        var off = CameraAt(Vector3.Zero, Vector3.UnitZ, "Off");
        off.Enabled = false;
        var empty = CameraAt(Vector3.Zero, Vector3.UnitZ, "Empty");
        empty.Rect = new ViewportRect(0.5f, 0.5f, 0f, 0.2f);
        var mirror = CameraAt(Vector3.Zero, -Vector3.UnitZ, "Mirror");
        mirror.Depth = 10f;
        mirror.TargetTexture = new RenderTexture(64, 32);

        Host.Step();

        // A camera drawing into a texture goes first, so the screen shows this frame's picture of it.
        Assert.Equal(["Mirror", "Low", "High"], Backend.Views.Select(v => v.Camera.Name));
    }

    [Fact]
    public void A_render_target_camera_covers_its_texture_not_the_screen()
    {
        var camera = CameraAt(Vector3.Zero, Vector3.UnitZ);
        camera.Rect = new ViewportRect(0.5f, 0.5f, 0.5f, 0.5f);
        camera.TargetTexture = new RenderTexture(256, 128);

        Host.Step();

        var view = Assert.Single(Backend.Views);
        Assert.Equal(new PixelRect(0, 0, 256, 128), view.Rect);
        Assert.Equal(2f, view.Projection.M22 / view.Projection.M11, 3);
    }
}

public class VisibilityTests : RenderFixture
{
    [Fact]
    public void A_camera_draws_only_its_layers_and_what_lies_inside_its_view()
    {
        var camera = CameraAt(Vector3.Zero, Vector3.UnitZ);
        var hidden = Layers.Define("Minimap");
        camera.CullingMask = Layers.Everything & ~(1 << hidden);
        Model("Ahead", new Vector3(0f, 0f, 20f), Material.Lit(Color.Red));
        Model("Behind", new Vector3(0f, 0f, -20f), Material.Lit(Color.Red));
        Model("Far left", new Vector3(-40f, 0f, 10f), Material.Lit(Color.Red));
        Model("Edge", new Vector3(12f, 0f, 20f), Material.Lit(Color.Red));
        Model("Marker", new Vector3(0f, 2f, 20f), Material.Lit(Color.Red)).SceneObject.Layer = hidden;

        Host.Step();

        // At 20 m a 60-degree view at 16:9 reaches 20.5 m to each side: the box at 12 m is in, the one at 40 m is not.
        Assert.Equal([20f, 20f], Backend.Draws.Select(d => d.Position.Z));
        Assert.Equal([0f, 12f], Backend.Draws.Select(d => d.Position.X));
        Assert.Equal(2, Renderer.LastFrame.CulledRenderers);
    }

    [Fact]
    public void A_mesh_made_by_hand_is_culled_by_where_its_vertices_are()
    {
        CameraAt(Vector3.Zero, Vector3.UnitZ);
        // Vertices 30 m ahead of an object standing behind the camera: visible, though its origin is not.
        var mesh = new Mesh { Vertices = [new(0f, 0f, 30f), new(1f, 0f, 30f), new(0f, 1f, 30f)] };
        mesh.Triangles = [0, 2, 1];
        Model("Sheet", new Vector3(0f, 0f, -5f), Material.Lit(Color.Red), mesh);
        // Bounds given by hand stay as given when the vertices move later.
        var marks = new Mesh { Bounds = new Bounds(Vector3.Zero, new Vector3(10000f)) };
        marks.Vertices = [new(0f, 0f, -3f), new(1f, 0f, -3f), new(0f, 1f, -3f)];
        marks.Triangles = [0, 2, 1];
        Model("Marks", Vector3.Zero, Material.Lit(Color.Red), marks);

        Host.Step();

        Assert.Equal(2, Backend.Draws.Count);
        Assert.Equal(new Vector3(10000f), marks.Bounds.Size);
    }

    [Fact]
    public void Only_the_pieces_of_a_cut_mesh_in_view_are_drawn()
    {
        // 300 m of grid in two pieces along z; from z = 250 looking on, the first piece lies behind.
        var grid = MeshTests.Grid(300);
        Assert.Equal(2, grid.Chunks.Count);
        CameraAt(new Vector3(150f, 20f, 250f), new Vector3(150f, 0f, 300f));
        Model("Grid", Vector3.Zero, Material.Lit(Color.Grey), grid);

        Host.Step();

        Assert.Same(grid.Chunks[1], Assert.Single(Backend.Draws).Chunk);
    }
}
