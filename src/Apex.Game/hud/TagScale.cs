using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// Keeps a name tag from filling the screen when its racer is close to the player's camera: nearer than
/// <see cref="fullSizeDistance"/> the tag shrinks with the distance, so it stays the size it has there;
/// farther away it keeps its own size and gets smaller as the world does.
/// </summary>
public class TagScale : Component
{
    public float fullSizeDistance = 25f;
    public float minScale = 0.15f;
    Vector3 ownScale = Vector3.One;

    protected override void BeforeFirstFrame() => ownScale = Transform.LocalScale;

    // After the frame's moves, so the tag is sized from where the camera and the racer ended up.
    protected override void AfterFrameUpdates()
    {
        if (CameraManager.instance?.playerCamera is not { } camera || fullSizeDistance <= 0f) return;
        var distance = Vector3.Distance(camera.Transform.Position, Transform.Position);
        Transform.LocalScale = ownScale * Math.Clamp(distance / fullSizeDistance, minScale, 1f);
    }
}
