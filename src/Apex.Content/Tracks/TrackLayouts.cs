using System.Numerics;
using static Apex.Content.Tracks.TrackLayout;

namespace Apex.Content.Tracks;

/// <summary>The circuits the levels are raced on. Levels may reuse one with another theme or direction.</summary>
public static class TrackLayouts
{
    static Vector3 C(float x, float z, float y = 0f) => new(x, y, z);

    public static readonly TrackLayout Harbour = new("Harbour", 1800f, 14f,
        Polar(16, 1.5f, 0.9f, [(2, 0.12f, 0f), (3, 0.05f, 30f)], []));

    public static readonly TrackLayout Pinewood = new("Pinewood", 2300f, 14f,
        Polar(18, 1f, 0.9f, [(3, 0.16f, 20f), (2, 0.06f, 0f)], [(2, 9f, 0f), (3, 4f, 60f)]));

    /// <summary>Long straights joined by square corners: the speed-trap circuit.</summary>
    public static readonly TrackLayout Dockside = new("Dockside", 2000f, 15f,
        Corners(1.2f, C(0f, 0f), C(0f, 9f), C(5f, 9f), C(6f, 5f), C(11f, 5f), C(11f, 0f)));

    public static readonly TrackLayout Canyon = new("Canyon", 2700f, 14f,
        Polar(20, 1.2f, 1f, [(2, 0.2f, 10f), (5, 0.06f, 40f)], [(2, 14f, 30f), (1, 8f, 0f)]));

    /// <summary>A tight town circuit round the blocks.</summary>
    public static readonly TrackLayout OldTown = new("Old Town", 1500f, 13f,
        Corners(0.8f, C(0f, 0f), C(0f, 6f), C(3f, 6f), C(3f, 4f), C(6f, 4f), C(7f, 0f)));

    public static readonly TrackLayout Lakeside = new("Lakeside", 2400f, 14f,
        Polar(18, 1.3f, 1f, [(1, 0.22f, 0f), (2, 0.16f, 90f)], [(1, 5f, 0f)]));

    public static readonly TrackLayout Dunes = new("Dunes", 3000f, 15f,
        Polar(22, 1.2f, 1f, [(4, 0.07f, 0f), (3, 0.08f, 45f)], [(3, 7f, 0f), (5, 3f, 20f)]));

    public static readonly TrackLayout Glacier = new("Glacier", 2800f, 14f,
        Polar(20, 1f, 1f, [(3, 0.15f, 0f), (6, 0.03f, 0f)], [(1, 20f, 0f), (2, 7f, 45f)]));

    /// <summary>A city grid with two long avenues.</summary>
    public static readonly TrackLayout Avenue = new("Avenue", 2100f, 15f,
        Corners(1.25f, C(0f, 0f), C(0f, 12f), C(3f, 12f), C(4f, 7f), C(7f, 7f), C(7f, 0f)));

    public static readonly TrackLayout Quarry = new("Quarry", 1600f, 14f,
        Polar(16, 1f, 1.1f, [(2, 0.18f, 0f), (3, 0.12f, 60f)], [(2, 8f, 0f)]));

    public static readonly TrackLayout Highland = new("Highland", 3400f, 14f,
        Polar(24, 1.3f, 1f, [(2, 0.08f, 0f), (5, 0.07f, 10f), (3, 0.05f, 80f)], [(2, 14f, 0f), (3, 5f, 90f)]));

    public static readonly TrackLayout Coast = new("Coast", 3200f, 15f,
        Polar(22, 1.8f, 0.9f, [(2, 0.1f, 0f), (3, 0.1f, 20f)], [(1, 10f, 30f), (3, 4f, 0f)]));

    /// <summary>Bend after bend with hardly a straight between: the riders never get up to full speed.</summary>
    public static readonly TrackLayout Serpentine = new("Serpentine", 2600f, 15f,
        Polar(42, 1.15f, 1f, [(7, 0.1f, 0f), (2, 0.05f, 30f)], [(2, 6f, 0f)]));

    public static readonly IReadOnlyList<TrackLayout> All =
        [Harbour, Pinewood, Dockside, Canyon, OldTown, Lakeside, Dunes, Glacier, Avenue, Quarry, Highland, Coast, Serpentine];
}
