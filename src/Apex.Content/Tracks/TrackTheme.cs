using System.Numerics;

namespace Apex.Content.Tracks;

/// <summary>The shapes scenery comes in; each theme picks its own.</summary>
public enum TreeShape { Conifer, Broadleaf, Palm, Cactus, Bare }

/// <summary>
/// How a place looks: colours (red, green, blue in 0..1) of ground, road and sky, how rough the land is,
/// and how much of each kind of scenery stands about.
/// </summary>
public sealed record TrackTheme
{
    public required string Name { get; init; }
    public required Vector3 Sky { get; init; }
    public required Vector3 Ground { get; init; }
    public required Vector3 Verge { get; init; }
    public required Vector3 Road { get; init; }
    public Vector3 Marking { get; init; } = new(0.95f, 0.95f, 0.92f);
    public Vector3 KerbRed { get; init; } = new(0.8f, 0.1f, 0.1f);
    public Vector3 KerbWhite { get; init; } = new(0.95f, 0.95f, 0.95f);
    public required Vector3 Barrier { get; init; }
    /// <summary>What the walls are made of; <see cref="Barrier"/> is their paint.</summary>
    public BarrierStyle Walls { get; init; } = BarrierStyle.Concrete;
    public Vector3 Water { get; init; } = new(0.15f, 0.35f, 0.55f);
    public required Vector3 Foliage { get; init; }
    public required Vector3 Rock { get; init; }
    public Vector3 Building { get; init; } = new(0.7f, 0.68f, 0.62f);
    public Vector3 Sun { get; init; } = new(1f, 0.96f, 0.88f);
    public bool Night { get; init; }

    /// <summary>The land off the road is sand rather than grass.</summary>
    public bool SandyGround { get; init; }

    /// <summary>Height of the land's hills away from the road, metres, and their size (metres per hill).</summary>
    public float HillHeight { get; init; } = 12f;
    public float HillSize { get; init; } = 300f;

    public TreeShape Trees { get; init; } = TreeShape.Broadleaf;
    public int TreeCount { get; init; }
    public int RockCount { get; init; }
    public int BuildingCount { get; init; }
    /// <summary>Buildings come as stacks of shipping containers, as on a quay.</summary>
    public bool Containers { get; init; }
    /// <summary>Metres between lamp posts along the road; 0 for none.</summary>
    public float LightSpacing { get; init; }
    public int StandCount { get; init; } = 4;
    public int LakeCount { get; init; }
    /// <summary>Radius of the lakes, metres: a harbour's basin is big, a pond is small.</summary>
    public float LakeRadius { get; init; } = 80f;
}
