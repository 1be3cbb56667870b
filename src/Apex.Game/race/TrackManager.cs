using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>One level's track content: the objects the level setup switches on and hands to the race manager.</summary>
public class TrackManager : Component
{
    public SceneObject? SpeedTrapObj;
    public SceneObject? CheckPointObj;
    public SceneObject? mPathContainer;
    public SceneObject? SpawnPointObj;
    /// <summary>Where a time trial starts, behind the line.</summary>
    public SceneObject? TimeTrialStart;
    public SceneObject? MainChecpointkParent;
    public SceneObject? CinematicCamParent;
    public int MiniMapCameraSize;
    public Vector3 MiniCamPos;
}
