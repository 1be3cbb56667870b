using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// Where some parts of a figure are: a local rotation, and optionally a local position, per part.
/// Parts are named by their path below the animator's object ("Body/Arm.L"; "" is the object itself).
/// </summary>
public sealed class Pose
{
    readonly List<PartPose> parts = [];

    public IReadOnlyList<PartPose> Parts => parts;

    /// <summary>Sets a part's local rotation from Euler degrees (pitch x, yaw y, roll z).</summary>
    public Pose Rotate(string part, float pitch, float yaw, float roll) => Set(part, Rotation.Euler(pitch, yaw, roll));

    public Pose Set(string part, Quaternion rotation, Vector3? position = null)
    {
        parts.RemoveAll(p => p.Path == part);
        parts.Add(new PartPose(part, Quaternion.Normalize(rotation), position));
        return this;
    }

    public PartPose? Find(string part)
    {
        foreach (var p in parts)
            if (p.Path == part) return p;
        return null;
    }
}

public readonly record struct PartPose(string Path, Quaternion Rotation, Vector3? Position);

/// <summary>
/// A figure's motion: poses at times, blended in between. Every part that some key names is animated;
/// a key that leaves it out holds the value of the key before (or, for the first keys, the one after).
/// </summary>
public sealed class PoseAnimation
{
    readonly List<(float Time, Pose Pose)> keys = [];

    public PoseAnimation(string name, bool loop = true)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    public bool Loop { get; }

    /// <summary>Time of the last key; a looping motion wraps from it back to the first pose.</summary>
    public float Length => keys.Count == 0 ? 0f : keys[^1].Time;

    public IReadOnlyList<(float Time, Pose Pose)> Keys => keys;

    /// <summary>Adds a key; keys are kept in time order.</summary>
    public PoseAnimation Key(float time, Pose pose)
    {
        if (!(time >= 0f)) throw new ArgumentOutOfRangeException(nameof(time), time, "key times start at 0");
        var at = keys.FindIndex(k => k.Time > time);
        keys.Insert(at < 0 ? keys.Count : at, (time, pose));
        return this;
    }

    /// <summary>A motion that holds one pose.</summary>
    public static PoseAnimation Still(string name, Pose pose) => new PoseAnimation(name).Key(0f, pose);
}
