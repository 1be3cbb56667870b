using System.Numerics;

namespace Apex.Content.Tracks;

public enum SceneryKind { Tree, Rock, Building, Stand, Light }

/// <summary>One placed piece of scenery: what it is, where, turned how far (degrees), how large.</summary>
public readonly record struct SceneryItem(SceneryKind Kind, Vector3 Position, float Yaw, Vector3 Scale)
{
    /// <summary>
    /// Ground radius of the piece at scale 1, metres: the circle its whole footprint fits in, which must stay
    /// clear of the road. A stand is 14 m long and 7 m deep.
    /// </summary>
    public static float BaseRadius(SceneryKind kind) => kind switch
    {
        SceneryKind.Tree => 2.5f,
        SceneryKind.Rock => 2f,
        SceneryKind.Building => 9f,
        SceneryKind.Stand => 8f,
        _ => 0.5f,
    };

    public float Radius => BaseRadius(Kind) * MathF.Max(Scale.X, Scale.Z);
}

/// <summary>A flat sheet of water: a lake, a harbour basin.</summary>
public readonly record struct WaterBody(Vector3 Center, float Radius);
