/*
 * Finds the player and turns input into look and orbit fields in EveryFrame, while
 * AfterFrameUpdates places the camera for the current cameraMode. index picks the viewpoint: -1 is
 * the chase view, otherwise it is an entry of fixedCamPosition, and SwitchCameras steps it. Chase
 * takes its yaw and height back from the camera's own Transform on each call, and leaves
 * velocityDir for ReadInput, which looks back when the bike reverses. FirstPerson builds up x and
 * y as look offsets from the seat.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// The player camera: a damped chase view behind the player's bike that pulls back with speed and can look
/// left, right and back, plus the fixed and first-person viewpoints mounted on the bike, cycled by the camera key.
/// </summary>
public class PlayerCamera : Component
{
    public CameraMode cameraMode = CameraMode.Chase;
    public SceneObject? target;
    public float distance = 5f;
    public float height = 1.5f;
    public float lookAtHeight = 0.5f;
    public float heightDamping = 5f;
    public float rotationDamping = 2.5f;
    public float distanceZoomSpeed = 5f;
    public float distanceMultiplier = 0.05f;
    public bool distanceBasedOnVelocity = true;
    public float xSpeed = 100f, ySpeed = 100f;
    public float yMinLimit = -20f, yMaxLimit = 30f;
    public float xMinLimit = -60f, xMaxLimit = 60f;
    public bool allowOrbit = true;
    public bool autoSnapRotation = true;

    public RigidBody? rigid;
    public float currentDistance;
    public float wantedRotationAngle, wantedHeight;
    public float currentRotationAngle = 45f;
    public float currentHeight;
    public Quaternion currentRotation = Quaternion.Identity;
    public Vector3 wantedPosition;
    public Vector3 velocityDir;
    public bool lookLeft, lookRight, lookBack;
    public float x, y;
    public float orbitX, orbitY;
    public float autoSnapTimer;
    public List<ChildCameraPosition> fixedCamPosition = [];
    public int index = -1;

    float distanceScale = 1f;
    int optionsRead = -1;

    /// <summary>The player's near, normal or far chase distance, read again only when the options change.</summary>
    float DistanceScale()
    {
        if (optionsRead != PlayerOptions.Version)
        {
            optionsRead = PlayerOptions.Version;
            distanceScale = PlayerOptions.CameraDistanceScale;
        }
        return distanceScale;
    }

    protected override void BeforeFirstFrame()
    {
        index = -1;
        if (GetComponent<Camera>() is { } camera) camera.Depth = -1f;
    }

    protected override void EveryFrame()
    {
        // The rigid body and the viewpoint list are gathered only at the moment the target is
        // found, so viewpoints added to the bike later do not join the cycle. Inactive ones are
        // included.
        if (target is null && SceneObject.FindWithTag("Player") is { } player)
        {
            target = player;
            rigid = player.GetComponent<RigidBody>();
            fixedCamPosition = player.GetComponentsInChildren<ChildCameraPosition>(includeInactive: true);
        }
        ReadInput();
    }

    void ReadInput()
    {
        if (InputManager.instance is not { } manager) return;
        bool switchPressed, left, right, back;
        if (manager.inputDevice == InputManager.InputDevice.Keyboard)
        {
            var keys = manager.keyboardInput;
            switchPressed = Engine.Input.GetKeyDown(keys.switchCamera);
            left = Engine.Input.GetKey(keys.cameraLookLEFT);
            right = Engine.Input.GetKey(keys.cameraLookRIGHT);
            back = Engine.Input.GetKey(keys.cameraLookBACK);
            orbitX = Engine.Input.GetAxis(keys.orbitXaxis);
            orbitY = Engine.Input.GetAxis(keys.orbitYaxis);
        }
        else
        {
            var pad = manager.xboxControllerInput;
            switchPressed = Engine.Input.GetButtonDown(pad.switchCamera);
            left = Engine.Input.GetButton(pad.cameraLookLEFT);
            right = Engine.Input.GetButton(pad.cameraLookRIGHT);
            back = Engine.Input.GetButton(pad.cameraLookBACK);
            orbitX = Engine.Input.GetAxis(pad.orbitXaxis);
            orbitY = Engine.Input.GetAxis(pad.orbitYaxis);
        }
        if (switchPressed) SwitchCameras();
        lookLeft = left;
        lookRight = right;
        // Left and right together count as back. velocityDir is in the bike's own axes and comes
        // from the last Chase call, so a backward speed of 2 or more also turns the view round.
        lookBack = (left && right) || back || velocityDir.Z <= -2f;
    }

    const float ChaseNearClip = 0.3f, MountedNearClip = 0.05f;

    /// <summary>On to the next viewpoint: chase, each mounted viewpoint in hierarchy order, chase again.</summary>
    public void SwitchCameras()
    {
        index++;
        CycleCameraPositions();
    }

    public void CycleCameraPositions()
    {
        // On the bike the fairing and the bars are a hand's breadth from the lens; the chase view keeps its depth range.
        if (GetComponent<Camera>() is { } lens) lens.NearClipPlane = index >= 0 && index < fixedCamPosition.Count ? MountedNearClip : ChaseNearClip;
        if (index >= 0 && index < fixedCamPosition.Count)
        {
            cameraMode = fixedCamPosition[index].mode == CameraMode.FirstPerson ? CameraMode.FirstPerson : CameraMode.Fixed;
            return;
        }
        currentRotationAngle = target?.Transform.EulerAngles.Y ?? currentRotationAngle;
        cameraMode = CameraMode.Chase;
        // Going past the end resets to -1 so that the next press gives 0: with two viewpoints
        // index runs -1, 0, 1, and then 2 becomes -1 again.
        index = -1;
        // During playback the end of the cycle hands over to the cinematic camera.
        if (ReplayManager.instance is { replayState: ReplayManager.ReplayState.Playing }) CameraManager.instance?.ActivateCinematicCamera();
    }

    protected override void AfterFrameUpdates()
    {
        if (target is null) return;
        var dt = GameTime.Delta;
        switch (cameraMode)
        {
            case CameraMode.Chase: Chase(dt); break;
            case CameraMode.Fixed:
                if (Viewpoint() is { } fixedView) Transform.SetPositionAndRotation(fixedView.Position, fixedView.WorldRotation);
                break;
            default: FirstPerson(dt); break;
        }
    }

    Transform? Viewpoint() => index >= 0 && index < fixedCamPosition.Count ? fixedCamPosition[index].Transform : null;

    /// <summary>The look direction the chase view shows, degrees off the bike's heading.</summary>
    float shownLook;

    void Chase(float dt)
    {
        var targetTransform = target!.Transform;
        var heading = targetTransform.EulerAngles.Y;
        wantedHeight = targetTransform.Position.Y + height;
        // Height and yaw start from where the camera actually is, so after a mounted view the
        // damping sets off from that pose.
        currentHeight = Transform.Position.Y;
        currentRotationAngle = Transform.EulerAngles.Y;

        if (!lookLeft && !lookRight && !lookBack) wantedRotationAngle = heading;
        // Looking round, and looking ahead again, is a cut: a glance that swings round takes too long to be of use.
        var look = lookBack ? 180f : lookRight ? 90f : lookLeft ? -90f : 0f;
        if (look != shownLook)
        {
            shownLook = look;
            currentRotationAngle = heading + look;
        }
        // Each step closes a share of the gap: at damping 2.5 and dt 0.02 that is 5%, so 40
        // degrees off becomes 38. Clamp01 caps the share at 1, so a long frame lands on the goal
        // instead of passing it.
        currentRotationAngle += Mathx.DeltaAngle(currentRotationAngle, wantedRotationAngle) * Mathx.Clamp01(rotationDamping * dt);
        currentHeight += (wantedHeight - currentHeight) * Mathx.Clamp01(heightDamping * dt);

        var speed = rigid?.Velocity.Length() ?? 0f;
        // With the default fields, a scale of 1 and a speed of 40, this is 5 + 40 * 0.05 = 7.
        // Without a rigid body the speed is 0 and the distance stays at its base.
        var wantedDistance = distance * DistanceScale() + (distanceBasedOnVelocity ? speed * distanceMultiplier : 0f);
        currentDistance += (wantedDistance - currentDistance) * Mathx.Clamp01(distanceZoomSpeed * dt);

        currentRotation = Rotation.Euler(0f, currentRotationAngle, 0f);
        velocityDir = targetTransform.InverseTransformDirection(rigid?.Velocity ?? Vector3.Zero);

        if (lookLeft) wantedRotationAngle = heading - 90f;
        if (lookRight) wantedRotationAngle = heading + 90f;
        // The last assignment wins, so back beats right and right beats left, the same priority as
        // in the look expression above. The damping has already run, so these goals are used on
        // the next call.
        if (lookBack) wantedRotationAngle = heading + 180f;

        var origin = targetTransform.Position;
        // Steps back from the bike along the damped yaw, but at the damped world height, so the
        // camera's height trails the bike's over bumps and jumps.
        wantedPosition = new Vector3(origin.X, currentHeight, origin.Z) - Vector3.Transform(Vector3.UnitZ, currentRotation) * currentDistance;
        Transform.Position = wantedPosition;
        Transform.LookAt(origin + Vector3.UnitY * lookAtHeight);
    }

    void FirstPerson(float dt)
    {
        if (allowOrbit)
        {
            x += orbitX * xSpeed * dt;
            y -= orbitY * ySpeed * dt;
        }
        // The timer counts time without orbit input, and any such input zeroes it. After 1 second
        // the offsets shrink towards 0 by a share of what is left each frame.
        if (orbitX == 0f && orbitY == 0f)
        {
            autoSnapTimer += dt;
            if (autoSnapTimer >= 1f && autoSnapRotation)
            {
                var t = Mathx.Clamp01(2.5f * dt);
                x -= x * t;
                y -= y * t;
            }
        }
        else autoSnapTimer = 0f;

        y = ClampAngle(y, yMinLimit, yMaxLimit);
        x = ClampAngle(x, xMinLimit, xMaxLimit);
        if (Viewpoint() is not { } seat) return;
        Transform.SetPositionAndRotation(seat.Position, Rotation.Combine(seat.WorldRotation, Rotation.Euler(y, x, 0f)));
    }

    /// <summary>
    /// One full turn is added or taken off before clamping: -370 becomes -10, which pitch limits of
    /// -20 to 30 let through. Only a single turn is undone, and Math.Clamp throws if min is above
    /// max.
    /// </summary>
    static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
