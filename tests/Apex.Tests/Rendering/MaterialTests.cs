/*
 * Checks shader lookup, each renderer's own copy of a material, and the order in which materials
 * are drawn. The first two tests compare objects directly, with no frame run. The other two place
 * a camera and models, run one Host.Step and then read Backend.Draws, so the scene must be
 * complete before the step.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Rendering;

public class MaterialTests : RenderFixture
{
    [Theory]
    [InlineData("Transparent/Diffuse", true, true)]
    [InlineData("Standard", false, true)]
    [InlineData("Unlit/Color", false, false)]
    public void Shaders_are_found_by_name_with_their_way_of_drawing(string name, bool translucent, bool lit)
    {
        var shader = Shader.Find(name);
        Assert.NotNull(shader);
        Assert.Equal(translucent, shader.IsTranslucent);
        Assert.Equal(lit, shader.IsLit);
        Assert.Null(Shader.Find("Transparent/Difuse"));
    }

    [Fact]
    public void A_renderer_changes_its_own_copy_and_a_copied_object_makes_another()
    {
        var shared = Material.Lit(Color.Red);
        var first = Model("Bike", Vector3.Zero, shared);
        var second = Model("Other bike", Vector3.UnitX, shared);

        // Reading Material gives this renderer a copy and keeps it, so later reads return the same
        // one; the second bike, read through SharedMaterial, still holds the shared one.
        var own = first.Material;
        own.Color = own.Color.WithAlpha(0.3f);

        Assert.Same(own, first.Material);
        Assert.Equal(1f, shared.Color.A);
        Assert.Same(shared, second.SharedMaterial);

        // A ghost is a copy of the live bike: its material change must not reach the bike.
        var ghost = SceneObject.Copy(first.SceneObject).GetComponent<MeshRenderer>()!;
        ghost.Material.Shader = Shader.Find("Transparent/Diffuse")!;
        Assert.Equal(Shader.Standard, first.Material.Shader);
        Assert.NotSame(first.Material, ghost.Material);
    }

    [Fact]
    public void Translucent_objects_draw_after_opaque_ones_farthest_first()
    {
        // With the eye at the origin looking along +z, each model's z is its distance.
        CameraAt(Vector3.Zero, Vector3.UnitZ);
        Model("Near glass", new Vector3(0f, 0f, 5f), Material.Translucent(Color.White.WithAlpha(0.4f)));
        Model("Far glass", new Vector3(0f, 0f, 20f), Material.Translucent(Color.White.WithAlpha(0.4f)));
        Model("Wall", new Vector3(0f, 0f, 30f), Material.Lit(Color.Grey));
        // Added last but expected third, so the order can't come from the order of adding.
        Model("Mid glass", new Vector3(1f, 0f, 10f), Material.Translucent(Color.White.WithAlpha(0.4f)));

        Host.Step();

        var order = Backend.Draws.Select(d => d.Position.Z).ToList();
        Assert.Equal([30f, 20f, 10f, 5f], order);
        Assert.False(Backend.Draws[0].Material.IsTranslucent);
    }

    [Fact]
    public void Each_sub_mesh_draws_with_its_own_material_and_extra_sub_meshes_without_one_are_skipped()
    {
        CameraAt(new Vector3(0f, 0f, -5f), Vector3.Zero);
        var mesh = Shapes.Box(1f);
        var triangles = mesh.Triangles;
        mesh.SubMeshCount = 3;
        mesh.SetTriangles(triangles[..18], 0);
        mesh.SetTriangles(triangles[18..], 1);
        // The third sub-mesh gets a real triangle, so only the missing third material can keep it
        // from being drawn.
        mesh.SetTriangles(triangles[..3], 2);
        var red = Material.Lit(Color.Red);
        var glass = Material.Translucent(Color.Blue.WithAlpha(0.5f));
        var renderer = Model("Two-tone", Vector3.Zero, red, mesh);
        renderer.SharedMaterials = [red, glass];

        Host.Step();

        Assert.Equal([red, glass], Backend.Draws.Select(d => d.Material));
    }
}
