using Apex.Engine;

namespace Apex;

/// <summary>Marks a viewpoint mounted on the player's vehicle: a first-person seat or a fixed view.</summary>
public class ChildCameraPosition : Component
{
    public CameraMode mode = CameraMode.Fixed;
}
