/*
 * Checks the engine's maths through known answers: rotations and Euler angles, transform
 * hierarchies, angle wrapping, clamping, seeded random ranges and Perlin noise. Directions follow
 * one convention throughout, with +Z forward, +X right and +Y up, and angles in degrees. The pure
 * functions are called directly, while the tests that build scene objects construct a HeadlessHost
 * first and then read poses without stepping a frame. Vector results go through Near and pairs of
 * angles through Near2, because float trigonometry does not land on exact values.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Core;

public class MathTests
{
    /// <summary>
    /// Compares by distance, so the error of all three axes together must stay under 0.0001. The
    /// message carries both vectors because a bare Assert.True would not show them.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Euler_angles_yaw_right_pitch_down_roll_lifts_the_right_side()
    {
        // Each of the first three checks turns about a single axis, which pins the sign of that
        // axis: yaw 90 takes forward to right, pitch 90 takes forward to down, roll 90 takes right
        // to up.
        Near(Vector3.UnitX, Rotation.Rotate(Rotation.Euler(0f, 90f, 0f), Vector3.UnitZ));
        Near(-Vector3.UnitY, Rotation.Rotate(Rotation.Euler(90f, 0f, 0f), Vector3.UnitZ));
        Near(Vector3.UnitY, Rotation.Rotate(Rotation.Euler(0f, 0f, 90f), Vector3.UnitX));
        // Yaw first, then pitch about the turned right axis.
        Near(-Vector3.UnitY, Rotation.Rotate(Rotation.Euler(90f, 90f, 0f), Vector3.UnitZ));
        // Yaw 90 takes +X to -Z, and that turned axis is the one the pitch then turns about, so
        // the pitch leaves it there. With the two applied in the other order the result would
        // differ.
        Near(-Vector3.UnitZ, Rotation.Rotate(Rotation.Euler(90f, 90f, 0f), Vector3.UnitX));
    }

    /// <summary>
    /// The rows cover negative input, yaw beyond 180 and a yaw just short of a full turn. Pitch
    /// stays inside -90 to 90, where yaw and roll can still be told apart.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-10f, 200f, -45f)]
    [InlineData(0f, 359f, 0f)]
    [InlineData(80f, 10f, 5f)]
    public void Euler_angles_read_back_in_0_to_360(float pitch, float yaw, float roll)
    {
        var back = Rotation.ToEuler(Rotation.Euler(pitch, yaw, roll));
        // The upper bound sits just under 360 because a full turn has to read as 0. An input of
        // -10 is expected back as about 350.
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 359.9999f);
        // Compares the rotations and not the three numbers, since different triples can describe
        // the same turn.
        Assert.True(Rotation.Angle(Rotation.Euler(pitch, yaw, roll), Rotation.Euler(back)) < 0.01f);
        // Yaw is also checked as a number, so that a different triple for the same turn does not
        // pass. 200 must come back as 200, not as -160.
        Assert.Equal(Mathx.WrapAngle(yaw), back.Y, 2);
    }

    [Fact]
    public void Atan2_of_x_and_z_is_positive_to_the_right()
    {
        var t = new HeadlessHost();
        var o = new SceneObject();
        o.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        // One unit right plus one unit forward of a turned object is (1, 0, 1) in its own space,
        // whatever its yaw. Atan2(1, 1) is then 45 degrees, positive for a point on the right.
        var local = o.Transform.InverseTransformPoint(o.Transform.Position + o.Transform.Right + o.Transform.Forward);
        Assert.True(MathF.Atan2(local.X, local.Z) > 0f);
        Assert.Equal(90f, Mathx.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
    }

    [Fact]
    public void Child_world_pose_follows_the_parent()
    {
        // Only the constructor's effect is wanted, so the result is dropped. The scene objects
        // below are created without being handed a host.
        new HeadlessHost();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(1f, 2f, 3f);
        parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        // The parent's yaw of 90 turns the child's local offset (0, 0, 2) into (2, 0, 0), and
        // adding the parent's (1, 2, 3) gives (3, 2, 3).
        Near(new Vector3(3f, 2f, 3f), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        // Without keepWorld: false, leaving the parent keeps the world pose. Had the local values
        // been kept, the child would jump to (0, 0, 2).
        child.Transform.SetParent(null);
        Near(new Vector3(3f, 2f, 3f), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
    }

    [Fact]
    public void Moves_above_reach_every_level_below_however_often_and_in_whatever_order()
    {
        new HeadlessHost();
        var root = new SceneObject("root");
        var middle = new SceneObject("middle");
        var leaf = new SceneObject("leaf");
        middle.Transform.SetParent(root.Transform, keepWorld: false);
        leaf.Transform.SetParent(middle.Transform, keepWorld: false);
        leaf.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        Near(new Vector3(0f, 0f, 1f), leaf.Transform.Position);

        // Versions seen while the pose is stale must still change with the next move above.
        var seen = leaf.Transform.Version;
        // Between the two root moves only Version is read, not Position, so the second move
        // arrives while the leaf's pose has not been asked for since the first.
        root.Transform.Position = new Vector3(10f, 0f, 0f);
        Assert.NotEqual(seen, leaf.Transform.Version);
        seen = leaf.Transform.Version;
        root.Transform.Position = new Vector3(20f, 0f, 0f);
        Assert.NotEqual(seen, leaf.Transform.Version);
        middle.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        root.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        // Root stands at (20, 0, 0) with yaw 90, middle adds 5 up, and the leaf's local +Z unit
        // becomes +X: 20 + 1, 5, 0.
        Near(new Vector3(21f, 5f, 0f), leaf.Transform.Position);

        // A middle level read in between, then a move above it again.
        Near(new Vector3(20f, 5f, 0f), middle.Transform.Position);
        // Only the position is reset. The yaw of 90 stays, so the leaf's offset still points along
        // +X.
        root.Transform.Position = Vector3.Zero;
        Near(new Vector3(1f, 5f, 0f), leaf.Transform.Position);

        // Leaving its parent for a parent that has not moved for long still reads as a change.
        var still = new SceneObject("still");
        seen = leaf.Transform.Version;
        // The local offset (0, 0, 1) is kept and the new parent stands unturned at the origin, so
        // the leaf's world position equals its local one.
        leaf.Transform.SetParent(still.Transform, keepWorld: false);
        Assert.NotEqual(seen, leaf.Transform.Version);
        Near(new Vector3(0f, 0f, 1f), leaf.Transform.Position);

        // Read fresh and moved on to another parent, it follows the new one only, however its siblings stand.
        var sibling = new SceneObject("sibling");
        sibling.Transform.SetParent(still.Transform, keepWorld: false);
        leaf.Transform.SetParent(middle.Transform, keepWorld: false);
        Near(new Vector3(1f, 5f, 0f), leaf.Transform.Position);
        // Moves the former parent by a large amount, so a leaf still tied to it would be far off
        // in Y. The sibling that stayed there must take the move.
        still.Transform.Position = new Vector3(0f, -50f, 0f);
        root.Transform.Position = new Vector3(0f, 0f, 10f);
        Near(new Vector3(1f, 5f, 10f), leaf.Transform.Position);
        Near(new Vector3(0f, -50f, 0f), sibling.Transform.Position);
        // A second root move after the leaf was read checks that the read did not cut it off from
        // later changes.
        root.Transform.Position = new Vector3(0f, 0f, 20f);
        Near(new Vector3(1f, 5f, 20f), leaf.Transform.Position);
    }

    [Fact]
    public void Euler_angles_read_after_a_turn_of_the_object_or_one_above_show_the_turn()
    {
        new HeadlessHost();
        var root = new SceneObject("root");
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(root.Transform, keepWorld: false);
        leaf.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        // The pair is the local yaw and the world yaw, compared together so that one line shows
        // which of the two drifted.
        Assert.Equal((30f, 30f), (leaf.Transform.LocalEulerAngles.Y, leaf.Transform.EulerAngles.Y), new Near2());

        root.Transform.EulerAngles = new Vector3(0f, 40f, 0f);
        Assert.Equal((30f, 70f), (leaf.Transform.LocalEulerAngles.Y, leaf.Transform.EulerAngles.Y), new Near2());
        // Carried along without a turn, then turned while a read was stale.
        root.Transform.Position = new Vector3(5f, 0f, 0f);
        Assert.Equal(70f, leaf.Transform.EulerAngles.Y, 3);
        // Both turns are made before the next read. Local yaw becomes 30 + 10 = 40, root yaw 40 +
        // 5 = 45, and world yaw 85.
        leaf.Transform.Rotate(new Vector3(0f, 10f, 0f));
        root.Transform.Rotate(new Vector3(0f, 5f, 0f));
        Assert.Equal((40f, 85f), (leaf.Transform.LocalEulerAngles.Y, leaf.Transform.EulerAngles.Y), new Near2());
        // Detaching keeps the world turn, so the local yaw has to take over the full 85.
        leaf.Transform.SetParent(null);
        Assert.Equal((85f, 85f), (leaf.Transform.LocalEulerAngles.Y, leaf.Transform.EulerAngles.Y), new Near2());
    }

    /// <summary>
    /// Treats two pairs as equal when both items differ by less than 0.001.
    /// </summary>
    sealed class Near2 : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;

        /// <summary>
        /// A constant hash keeps the contract that equal values hash alike, which a hash of the
        /// floats would break for pairs equal only within the tolerance.
        /// </summary>
        public int GetHashCode((float, float) a) => 0;
    }

    /// <summary>
    /// The plain difference is brought into the half turn either side of 0: 10 - 350 = -340 becomes
    /// 20, and -270 - 90 = -360 becomes 0. An exact half turn is expected as +180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, -270f, 0f)]
    public void Delta_angle_takes_the_short_way(float from, float to, float expected) =>
        Assert.Equal(expected, Mathx.DeltaAngle(from, to), 3);

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Clamp01_keeps_a_value_in_the_unit_range_and_NaN_becomes_0(float value, float expected)
    {
        Assert.Equal(expected, Mathx.Clamp01(value));
        // Between 0 and 1 Lerp returns its own clamped factor, so this shows that it limits the
        // factor in the same way, NaN included.
        Assert.Equal(expected, Mathx.Lerp(0f, 1f, value));
    }

    [Fact]
    public void Random_ranges_exclude_the_integer_top_and_include_the_float_ends()
    {
        var r = new SceneRandom(3);
        // With 2000 draws over three values, missing one of them is practically impossible, so the
        // set shows both that 0, 1 and 2 occur and that 3 does not.
        var ints = Enumerable.Range(0, 2000).Select(_ => r.Range(0, 3)).ToHashSet();
        Assert.Equal([0, 1, 2], ints.Order());
        // An empty range gives back its lower bound instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
        Assert.All(Enumerable.Range(0, 2000).Select(_ => r.Range(-1f, 1f)), v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void Perlin_noise_stays_in_0_to_1_is_smooth_and_repeatable()
    {
        var values = new List<float>();
        // Gradient noise takes the same value at whole-number points, so fractional steps are
        // needed to sample the variation between them.
        for (var x = 0f; x < 20f; x += 0.37f)
            for (var y = 0f; y < 20f; y += 0.41f)
                values.Add(Perlin.Noise(x, y));
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        // Rules out a nearly constant result, which would pass the range and smoothness checks.
        Assert.True(values.Max() - values.Min() > 0.5f);
        Assert.Equal(Perlin.Noise(3.3f, 4.4f), Perlin.Noise(3.3f, 4.4f));
        Assert.True(MathF.Abs(Perlin.Noise(5f, 5f) - Perlin.Noise(5.01f, 5f)) < 0.05f);
    }
}
