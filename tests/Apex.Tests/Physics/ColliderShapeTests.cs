using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Physics;

public class ColliderShapeTests
{
    static bool HitsFromAbove(float x, float z) =>
        Apex.Engine.Physics.Raycast(new Vector3(x, 10f, z), -Vector3.UnitY, 20f);

    [Theory]
    [InlineData(0, 0.9f, 0f, true)]    // along x: reaches 1 m out on x
    [InlineData(0, 1.1f, 0f, false)]
    [InlineData(0, 0f, 0.4f, false)]
    [InlineData(2, 0f, 0.9f, true)]    // along z
    [InlineData(2, 0.4f, 0f, false)]
    [InlineData(1, 0.2f, 0f, true)]    // standing up: only its 0.25 m radius
    [InlineData(1, 0.4f, 0f, false)]
    public void A_capsule_lies_along_its_direction(int direction, float x, float z, bool hit)
    {
        new HeadlessHost();
        var o = new SceneObject("Capsule");
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 2f;
        capsule.Direction = direction;
        Assert.Equal(hit, HitsFromAbove(x, z));
    }

    [Fact]
    public void Shapes_take_their_object_scale_and_centre()
    {
        new HeadlessHost();
        var o = new SceneObject("Scaled");
        o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(1f, 0f, 0f);
        // Box 1 m wide centred at local x 1, scaled by 2: world x from 1 to 3.
        Assert.True(HitsFromAbove(2.9f, 0f));
        Assert.False(HitsFromAbove(0.9f, 0f));
        var sphere = new SceneObject("Ball");
        sphere.Transform.Position = new Vector3(10f, 0f, 0f);
        sphere.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        sphere.AddComponent<SphereCollider>().Radius = 0.5f;
        // A sphere grows with the largest axis of the scale.
        Assert.True(HitsFromAbove(11.4f, 0f));
    }

    [Fact]
    public void A_capsule_direction_outside_the_three_axes_is_refused()
    {
        new HeadlessHost();
        var capsule = new SceneObject("Capsule").AddComponent<CapsuleCollider>();
        Assert.Throws<ArgumentOutOfRangeException>(() => capsule.Direction = 3);
    }
}
