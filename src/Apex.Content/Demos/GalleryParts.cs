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

/// <summary>
/// The gallery's viewer: drag with the mouse or use the arrows / WASD to turn, the wheel or Q / E to
/// zoom; it drifts round on its own while left alone. Keys 1, 2 and 3 pick the quality level; holding
/// B shows the speed lines.
/// </summary>
public sealed class GalleryCamera : Component
{
    public float yaw = -20f;
    public float pitch = 16f;
    public float distance = 27f;
    public float autoTurn = 6f;
    public float turnSpeed = 90f;
    public Vector3 focus = new(0f, 1.8f, 1f);
    /// <summary>Where across the screen the focus appears, 0.5 the middle: right of centre, clear of the widget panel.</summary>
    public float focusAcross = 0.66f;
    float idle = 10f;
    bool pressOnUi;

    protected override void EveryFrame()
    {
        var dt = GameTime.UnscaledDelta;
        // Keys typed into a text box and drags that began on a widget belong to the UI, not to the viewer.
        var keys = UiSystem.Selected is null ? 1f : 0f;
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) pressOnUi = UiSystem.IsPointerOverUi;
        var turn = Input.GetAxisRaw("Horizontal") * keys;
        var tilt = Input.GetAxisRaw("Vertical") * keys;
        var wheel = UiSystem.IsPointerOverUi ? 0f : Input.MouseScrollDelta;
        var zoom = -wheel * 2f + ((Input.GetKey(KeyCode.E) ? 1f : 0f) - (Input.GetKey(KeyCode.Q) ? 1f : 0f)) * keys * 20f * dt;
        // A mouse drag turns by what the mouse moved this frame, not by time.
        var dragging = (Input.GetMouseButton(0) || Input.GetMouseButton(1)) && !pressOnUi;
        var dragYaw = dragging ? Input.GetAxisRaw("Mouse X") * 3f : 0f;
        var dragPitch = dragging ? -Input.GetAxisRaw("Mouse Y") * 3f : 0f;
        idle = turn != 0f || tilt != 0f || zoom != 0f || dragYaw != 0f || dragPitch != 0f ? 0f : idle + dt;
        yaw += turn * turnSpeed * dt + dragYaw + (idle > 3f ? autoTurn * dt : 0f);
        pitch += tilt * turnSpeed * 0.5f * dt + dragPitch;
        distance += zoom;

        if (keys == 0f) return;
        for (var level = 0; level < QualitySettings.Levels.Count; level++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + level)) QualitySettings.SetQualityLevel(level);
        if (GetComponent<MotionBlur>() is { } blur) blur.blurAmount = Input.GetKey(KeyCode.B) ? 0.6f : 0f;
    }

    protected override void AfterFrameUpdates()
    {
        pitch = Math.Clamp(pitch, -5f, 80f);
        distance = Math.Clamp(distance, 6f, 80f);
        var offset = Rotation.Rotate(Rotation.Euler(pitch, yaw, 0f), new Vector3(0f, 0f, -distance));
        Transform.Position = focus + offset;
        Transform.LookAt(focus);
        // Turn left just enough that the focus sits at focusAcross of the width.
        if (GetComponent<Camera>() is { } camera)
        {
            var halfWidth = MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad) * Screen.Width / MathF.Max(1f, Screen.Height);
            var turn = MathF.Atan((focusAcross - 0.5f) * 2f * halfWidth) * Mathx.Rad2Deg;
            // About the world's vertical, so the horizon stays level.
            Transform.WorldRotation = Rotation.Combine(Rotation.AngleAxis(-turn, Vector3.UnitY), Transform.WorldRotation);
        }
    }
}
