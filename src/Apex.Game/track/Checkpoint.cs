using Apex.Engine;

namespace Apex;

/// <summary>A trigger volume on the track: a speed trap, or a time checkpoint that adds to the count-down clock.</summary>
public class Checkpoint : Component
{
    public enum CheckpointType { Speedtrap = 0, TimeCheckpoint = 1 }

    public CheckpointType checkpointType;
    public float timeToAdd = 10f;
}
