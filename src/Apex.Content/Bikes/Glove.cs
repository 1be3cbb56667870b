using System.Numerics;
using Apex.Engine;
using static Apex.Content.Bikes.BikeModel;

namespace Apex.Content.Bikes;

/// <summary>
/// A gloved hand, jointed as the rider's IK expects: the hand itself at the wrist (a gauntlet cuff over the sleeve
/// and the back of the hand with a knuckle guard), the four fingers on one joint at the knuckles ("Fingers") and the
/// thumb on its own ("Thumb"). The hand's frame: x along the grip, y out of the back of the hand, z from the wrist
/// to the fingertips. Fingers and thumb are shaped closed round a grip and built opened by <see cref="FingerCurl"/>
/// and <see cref="ThumbCurl"/>: the grip pose turns them back by just that much.
/// </summary>
static class Glove
{
    /// <summary>How far the fingers close round the grip at their joint, degrees.</summary>
    public const float FingerCurl = 75f;
    public const float ThumbCurl = 40f;

    /// <summary>The grip's axis from the wrist, in the hand's frame: under the palm, ahead of the wrist.</summary>
    public static readonly Vector3 GripFromWrist = new(0f, -0.036f, 0.052f);

    static readonly Vector3 KnuckleJoint = new(0f, -0.004f, 0.085f);
    const float FingerRadius = 0.0105f;

    // Each finger closed round a grip of about 28 mm: down the front of it at the knuckle, under it at the middle joint.
    // (across from the middle of the hand, first and second segment lengths); the index finger is on the thumb's side.
    static readonly (float Across, float First, float Second)[] Fingers =
        [(0.03f, 0.046f, 0.04f), (0.01f, 0.048f, 0.044f), (-0.01f, 0.047f, 0.042f), (-0.03f, 0.04f, 0.034f)];
    const float FingerPitch = 83f, FingerBend = 59f;

    // The thumb from the inside edge of the palm near the wrist, down behind the grip and forward under it.
    static readonly Vector3 ThumbJoint = new(0.036f, -0.016f, 0.012f);
    const float ThumbPitch = 80f, ThumbBend = -50f;

    /// <summary>
    /// The hand at <paramref name="wrist"/> under the forearm, turned by <paramref name="turn"/>; <paramref name="forearm"/>
    /// the direction the forearm arrives from its elbow (both in the forearm's space), so the cuff lies along the sleeve.
    /// </summary>
    public static SceneObject Hand(SceneObject forearmPart, bool left, Vector3 wrist, Quaternion turn, Vector3 forearm, float sleeveRadius,
        Material leather, Material guard)
    {
        var hand = BikeTemplate.Child(forearmPart, left ? "Left hand" : "Right hand", wrist);
        hand.Transform.LocalRotation = turn;
        // The thumb and the index finger are on the inside: +x for the left hand.
        var inside = left ? 1f : -1f;

        var glove = new MeshBuilder();
        var cuffAxis = Rotation.Rotate(Quaternion.Inverse(turn), forearm);
        var r = sleeveRadius;
        glove.Append(Shapes.Loft(
            [
                new(-0.07f, 0f, r * 1.08f, r * 1.05f), new(-0.035f, 0f, r * 1.04f, r * 1.01f),
                new(-0.006f, 0f, 0.046f, 0.033f), new(0.012f, 0f, 0.039f, 0.025f),
            ], 8, 2.2f),
            Matrix4x4.CreateFromQuaternion(Rotation.FromToRotation(Vector3.UnitZ, cuffAxis)));
        glove.Append(Shapes.Loft(
            [new(0f, 0f, 0.037f, 0.023f), new(0.03f, 0.002f, 0.043f, 0.021f), new(0.068f, 0f, 0.046f, 0.018f), new(0.09f, -0.004f, 0.044f, 0.013f)],
            8, 2.6f), Matrix4x4.Identity);
        Part(hand, "Glove", glove.ToMesh("Glove"), leather, Vector3.Zero, Vector3.Zero);
        // A hard guard across the knuckles, in the trim, so the hand reads as a riding glove.
        Part(hand, "Knuckle guard", Shapes.Loft(
            [new(-0.042f, -0.002f, 0.014f, 0.005f), new(-0.03f, 0f, 0.021f, 0.008f), new(0.03f, 0f, 0.021f, 0.008f), new(0.042f, -0.002f, 0.014f, 0.005f)], 6, 2.6f),
            guard, new Vector3(0f, 0.016f, 0.07f), new Vector3(0f, 90f, 0f));

        var fingers = BikeTemplate.Child(hand, "Fingers", KnuckleJoint);
        var digits = new MeshBuilder();
        foreach (var (across, first, second) in Fingers)
            Digit(digits, new Vector3(across * inside, 0f, 0f), FingerPitch - FingerCurl, first, FingerBend, second, FingerRadius);
        Part(fingers, "Glove fingers", digits.ToMesh("Glove fingers"), leather, Vector3.Zero, Vector3.Zero);

        var thumb = BikeTemplate.Child(hand, "Thumb", ThumbJoint with { X = ThumbJoint.X * inside });
        var thumbMesh = new MeshBuilder();
        Digit(thumbMesh, Vector3.Zero, ThumbPitch - ThumbCurl, 0.042f, ThumbBend, 0.034f, 0.0125f);
        Part(thumb, "Glove thumb", thumbMesh.ToMesh("Glove thumb"), leather, Vector3.Zero, Vector3.Zero);
        return hand;
    }

    /// <summary>
    /// A finger of two segments from <paramref name="root"/>, pitched down by <paramref name="pitch"/> degrees from straight
    /// ahead and bent by <paramref name="bend"/> more at its middle joint; a little thinner towards the tip.
    /// </summary>
    static void Digit(MeshBuilder b, Vector3 root, float pitch, float first, float bend, float second, float radius)
    {
        var down = Matrix4x4.CreateRotationX(pitch * Mathx.Deg2Rad);
        var middle = radius * 0.92f;
        // Each segment runs a little into the next, so the joint shows no gap at any bend.
        b.Append(Shapes.Loft([new(0f, 0f, radius, radius * 0.9f), new(first + middle * 0.5f, 0f, middle, middle * 0.9f)], 5, 2f),
            down * Matrix4x4.CreateTranslation(root));
        var joint = root + Vector3.Transform(new Vector3(0f, 0f, first), down);
        var tip = radius * 0.7f;
        b.Append(Shapes.Loft([new(0f, 0f, middle, middle * 0.9f), new(second, 0f, tip, tip * 0.85f)], 5, 2f),
            Matrix4x4.CreateRotationX((pitch + bend) * Mathx.Deg2Rad) * Matrix4x4.CreateTranslation(joint));
    }
}
