using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// The garage camera: orbits the bike on show. A one-finger drag (or the secondary mouse button) turns and tilts
/// it, the scroll wheel zooms; input moves goal angles and the camera eases toward them every frame.
/// </summary>
public class MenuCamera : Component
{
    public Transform? target;
    public float zoomMultiplier = 8f;
    public float xSpeed = 120f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float distanceMin = 0.5f;
    public float distanceMax = 15f;
    public float distance = 5f;
    public float newDistance;
    public float x, y;
    public float velX, velY;
    public bool canOrbit;
    /// <summary>Touch mode; a desktop scene turns it off for the mouse (the secondary button drags).</summary>
    public bool allowTouchOrbit = true;
    public bool orbit;
    public Touch touch;

    protected override void BeforeFirstFrame()
    {
        newDistance = distance;
        velX = -4f;
        velY = 18f;
        canOrbit = true;
    }

    protected override void EveryFrame()
    {
        if (allowTouchOrbit)
        {
            orbit = Input.TouchCount == 1;
            if (Input.TouchCount > 0) touch = Input.GetTouch(0);
        }
        else orbit = Input.GetButton("Fire2");
    }

    protected override void AfterFrameUpdates()
    {
        if (target is null) return;
        if (canOrbit && orbit)
        {
            if (!allowTouchOrbit)
            {
                velX += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
                velY -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
            }
            else if (touch.Phase == TouchPhase.Moved)
            {
                velX += touch.DeltaPosition.X * xSpeed * 0.02f;
                velY -= touch.DeltaPosition.Y * ySpeed * 0.02f;
            }
        }

        var t = Math.Clamp(GameTime.Delta, 0f, 1f);
        y += (velY - y) * t;
        x += (velX - x) * t;
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        velY = ClampAngle(velY, yMinLimit, yMaxLimit);
        var rotation = Rotation.Euler(y, x, 0f);

        // The goal is pulled back into range before this frame's scroll, so it may sit outside for one frame.
        newDistance = Math.Clamp(newDistance, distanceMin, distanceMax);
        newDistance -= Input.GetAxis("Mouse ScrollWheel") * zoomMultiplier;
        distance += (newDistance - distance) * t;

        Transform.WorldRotation = rotation;
        Transform.Position = target.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
    }

    /// <summary>The scene reports whether the pointer is over the area where dragging is allowed.</summary>
    public void MouseOverRectTransform(bool isOver) => canOrbit = isOver;

    /// <summary>Turns the camera, eased, to a yaw and pitch.</summary>
    public void SetValues(float xVal, float yVal)
    {
        velX = xVal;
        velY = yVal;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
