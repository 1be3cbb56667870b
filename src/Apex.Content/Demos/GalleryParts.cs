using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Demos;

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 30f;

    protected override void EveryFrame() => Transform.Rotate(new Vector3(0f, degreesPerSecond * GameTime.Delta, 0f));
}

/// <summary>Rides its object round a circle, leaning into the turn.</summary>
public sealed class CircleRide : Component
{
    public float radius = 17f;
    public float speed = 9f;
    float angle;

    protected override void EveryFrame()
    {
        angle += speed / radius * GameTime.Delta;
        var (sin, cos) = MathF.SinCos(angle);
        Transform.Position = new Vector3(cos * radius, 0f, sin * radius);
        // Heading along the tangent of a counter-clockwise circle seen from above, leaning left into it.
        var forward = new Vector3(-sin, 0f, cos);
        Transform.WorldRotation = Rotation.Combine(Rotation.LookRotation(forward), Rotation.Euler(0f, 0f, 18f));
    }
}

/// <summary>Keeps a label turned towards the main camera so it reads from anywhere.</summary>
public sealed class FaceCamera : Component
{
    protected override void AfterFrameUpdates()
    {
        if (Camera.Main is not { } camera) return;
        var away = Transform.Position - camera.Transform.Position;
        away.Y = 0f;
        if (away.LengthSquared() > 1e-6f) Transform.WorldRotation = Rotation.LookRotation(away);
    }
}

/// <summary>Circles the plaza slowly, looking at its centre.</summary>
public sealed class GalleryCamera : Component
{
    public float yaw = -20f;
    public float pitch = 16f;
    public float distance = 22f;
    public float autoTurn = 6f;
    public Vector3 focus = new(0f, 1.8f, 1f);

    protected override void AfterFrameUpdates()
    {
        yaw += autoTurn * GameTime.UnscaledDelta;
        pitch = Math.Clamp(pitch, -5f, 80f);
        distance = Math.Clamp(distance, 6f, 80f);
        var offset = Rotation.Rotate(Rotation.Euler(pitch, yaw, 0f), new Vector3(0f, 0f, -distance));
        Transform.Position = focus + offset;
        Transform.LookAt(focus);
    }
}
