/*
 * Builds the list of scenery items for a track, each with a kind, a position on the ground, a yaw
 * and a scale. Each pass proposes spots, and local tests accept or refuse them before Add stores
 * the item. Stands and buildings must go in before rocks and trees, because FarFromBig sees only
 * what the list already holds. The random draws share one seeded sequence, so adding or moving a
 * draw shifts the ones after it.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Tracks;

/// <summary>
/// Scatters a theme's scenery round the track: stands along the start straight, lamp posts behind the
/// walls, buildings facing the road, trees and rocks further out. Nothing lands on the road, inside the
/// walls, in a lake or in front of a replay camera.
/// </summary>
public static class SceneryPlanner
{
    /// <summary>Clear ground kept between the road's wall and any piece of scenery, metres.</summary>
    public const float WallClearance = 2f;

    /// <summary>
    /// The theme's counts are upper limits: a refused stand is dropped, and the random passes give
    /// up after a set number of tries. The ground must already have its lakes dug and road strip
    /// flattened, as item heights are read from it here.
    /// </summary>
    public static IReadOnlyList<SceneryItem> Place(TrackPath path, TrackTheme theme, Heightfield ground,
        IReadOnlyList<WaterBody> lakes, IReadOnlyList<Placement> cameraSpots, int seed)
    {
        var random = new Random(seed);
        var proximity = new RoadProximity(path, 32f);
        var widest = path.Samples.Max(s => s.HalfWidth);
        var items = new List<SceneryItem>();

        bool Clear(Vector3 p, float radius, bool besideWall = false)
        {
            if (!ground.Contains(p.X, p.Z)) return false;
            // The nearest sample is not known yet, so the search reaches as far as the widest road
            // would need; the next test then uses the wall position at the sample found.
            var reach = widest + BarrierBuilder.Offset + BarrierBuilder.Thickness + (besideWall ? 0.3f : WallClearance) + radius;
            if (proximity.Nearest(p, reach) is { } hit && hit.Distance < BarrierBuilder.Lateral(path[hit.SampleIndex])
                + BarrierBuilder.Thickness * 0.5f + (besideWall ? 0.3f : WallClearance) + radius) return false;
            var flat = new Vector2(p.X, p.Z);
            if (lakes.Any(l => Vector2.Distance(flat, new Vector2(l.Center.X, l.Center.Z)) < l.Radius + radius + 4f)) return false;
            if (cameraSpots.Any(c => Vector2.Distance(flat, new Vector2(c.Position.X, c.Position.Z)) < radius + 4f)) return false;
            return true;
        }

        // Only stands and buildings block a spot, so trees and rocks may overlap one another. An
        // empty list passes.
        bool FarFromBig(Vector3 p, float radius) => items.All(i =>
            i.Kind is not (SceneryKind.Building or SceneryKind.Stand) ||
            Vector2.Distance(new(p.X, p.Z), new(i.Position.X, i.Position.Z)) > i.Radius + radius + 2f);

        // The height of p is ignored; sinking the item 0.2 m helps hide gaps under its base on a
        // slope.
        void Add(SceneryKind kind, Vector3 p, float yaw, Vector3 scale) =>
            items.Add(new SceneryItem(kind, p with { Y = ground.HeightAt(p.X, p.Z) - 0.2f }, yaw, scale));

        // Stands face the start straight from its right-hand side, beside the grid and the line.
        var stand = SceneryItem.BaseRadius(SceneryKind.Stand);
        for (var k = 0; k < theme.StandCount; k++)
        {
            // The first spot is 70 m before the lap line and the sixth 15 m past it. On a
            // straight, neighbours 17 m apart both stay only if their radii sum to under 15 m.
            var s = path.At(-70f + k * 17f);
            var p = s.Position + Flat(s.Right) * (BarrierBuilder.Lateral(s) + BarrierBuilder.Thickness + WallClearance + stand);
            if (Clear(p, stand) && FarFromBig(p, stand))
                Add(SceneryKind.Stand, p, Yaw(-s.Right), Vector3.One);
        }

        // Lamp posts just behind the walls, swapping sides so both edges are lit.
        if (theme.LightSpacing > 0f)
            for (var (d, side) = (10f, 1f); d < path.Length; d += theme.LightSpacing, side = -side)
            {
                var s = path.At(d);
                // With a spacing of 30, posts fall at 10 m right, 40 m left, 70 m right. The 0.5 m
                // gap needs the smaller besideWall clearance to pass.
                var p = s.Position + Flat(s.Right) * side * (BarrierBuilder.Lateral(s) + BarrierBuilder.Thickness + 0.5f);
                if (Clear(p, SceneryItem.BaseRadius(SceneryKind.Light), besideWall: true))
                    Add(SceneryKind.Light, p, Yaw(-s.Right * side), Vector3.One);
            }

        PlaceBesideRoad(SceneryKind.Building, theme.BuildingCount, 22f, 110f, 0.7f, 1.6f, alignToRoad: true);
        // Integer division splits the count and the later pass takes the remainder: 7 rocks become
        // 3 here and 4 anywhere.
        PlaceBesideRoad(SceneryKind.Rock, theme.RockCount / 2, 12f, 160f, 0.5f, 2.5f, alignToRoad: false);
        PlaceBesideRoad(SceneryKind.Tree, theme.TreeCount * 2 / 3, 10f, 140f, 0.7f, 1.5f, alignToRoad: false);
        PlaceAnywhere(SceneryKind.Rock, theme.RockCount - theme.RockCount / 2, 0.8f, 4f);
        PlaceAnywhere(SceneryKind.Tree, theme.TreeCount - theme.TreeCount * 2 / 3, 0.8f, 1.8f);
        return items;

        void PlaceBesideRoad(SceneryKind kind, int count, float nearest, float furthest, float minScale, float maxScale, bool alignToRoad)
        {
            // The cap of eight tries per item ends the loop when little free ground is left.
            for (var (placed, attempts) = (0, 0); placed < count && attempts < count * 8; attempts++)
            {
                var s = path[random.Next(path.Count)];
                var side = random.Next(2) == 0 ? -1f : 1f;
                var scale = Scale(kind, minScale, maxScale);
                var radius = SceneryItem.BaseRadius(kind) * MathF.Max(scale.X, scale.Z);
                var lateral = BarrierBuilder.Lateral(s) + radius + float.Lerp(nearest, furthest, (float)random.NextDouble());
                var p = s.Position + Flat(s.Right) * side * lateral;
                // The offset clears the wall only at the chosen sample; where the track bends
                // back, another stretch may be closer, so the spot is still tested.
                if (!Clear(p, radius) || !FarFromBig(p, radius)) continue;
                var yaw = alignToRoad ? Yaw(-s.Right * side) : (float)random.NextDouble() * 360f;
                Add(kind, p, yaw, scale);
                placed++;
            }
        }

        void PlaceAnywhere(SceneryKind kind, int count, float minScale, float maxScale)
        {
            // N columns span N - 1 cells, the same extent that Contains accepts.
            var width = (ground.Columns - 1) * ground.Step;
            var depth = (ground.Rows - 1) * ground.Step;
            for (var (placed, attempts) = (0, 0); placed < count && attempts < count * 6; attempts++)
            {
                var p = new Vector3(ground.Origin.X + (float)random.NextDouble() * width, 0f, ground.Origin.Y + (float)random.NextDouble() * depth);
                var scale = Scale(kind, minScale, maxScale);
                var radius = SceneryItem.BaseRadius(kind) * MathF.Max(scale.X, scale.Z);
                if (!Clear(p, radius) || !FarFromBig(p, radius)) continue;
                Add(kind, p, (float)random.NextDouble() * 360f, scale);
                placed++;
            }
        }

        Vector3 Scale(SceneryKind kind, float min, float max)
        {
            var size = float.Lerp(min, max, (float)random.NextDouble());
            // Buildings vary in height more than in footprint; the rest grow evenly.
            return kind == SceneryKind.Building
                ? new Vector3(size, size * float.Lerp(0.6f, 2.5f, (float)random.NextDouble()), size)
                : new Vector3(size);
        }
    }

    /// <summary>
    /// Dropping the slope before normalizing makes sideways offsets full horizontal distances even
    /// where the road is banked.
    /// </summary>
    static Vector3 Flat(Vector3 v) => Mathx.Normalized(new Vector3(v.X, 0f, v.Z));

    /// <summary>Yaw in degrees that turns +z toward a direction.</summary>
    static float Yaw(Vector3 direction) => Mathx.WrapAngle(MathF.Atan2(direction.X, direction.Z) * Mathx.Rad2Deg);
}
