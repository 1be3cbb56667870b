/*
 * Builds each level's track through TrackGenerator and checks the result as data: spacing, side,
 * order, clearance and timing, with no physics run. The track checks fetch their level through
 * Track and World, which cache what they build, and turn world positions into road coordinates
 * with Locate. The later classes check the level table and its help pages, the wall textures, and
 * the gantry that LevelTracks.Build sets at the lap line. The help page and gantry tests touch
 * static engine state, so they set it up themselves first.
 */
using System.Numerics;
using Apex.Content.Tracks;

namespace Apex.Tests.Content;

/// <summary>Each level's generated track, checked as a rider and a race would meet it.</summary>
public class LevelTrackTests
{
    /// <summary>
    /// Tests share these caches, so treat a cached track or world as read-only: a test that changed
    /// one would change what later tests see. Plain dictionaries do, because xUnit runs the tests
    /// of one class one after another.
    /// </summary>
    static readonly Dictionary<int, TrackData> Races = new();
    static readonly Dictionary<int, TrackWorld> Worlds = new();

    static TrackData Track(int level)
    {
        if (!Races.TryGetValue(level, out var data)) Races[level] = data = TrackGenerator.Race(LevelTable.Level(level));
        return data;
    }

    static TrackWorld World(int level)
    {
        if (!Worlds.TryGetValue(level, out var world)) Worlds[level] = world = TrackGenerator.World(Track(level));
        return world;
    }

    public static TheoryData<int> Levels => new(Enumerable.Range(1, LevelTable.Levels.Count));

    /// <summary>Distance along the loop of the nearest centre-line sample, and the offset across the road.</summary>
    static (float Along, float Lateral, TrackSample Sample) Locate(TrackPath path, Vector3 p)
    {
        // Nearness is judged in plan, ignoring height. The result snaps to a sample, so Along is
        // only as fine as the sample spacing.
        var s = path.Samples.MinBy(x => Vector2.DistanceSquared(new(x.Position.X, x.Position.Z), new(p.X, p.Z)));
        var offset = p - s.Position;
        // Right is flattened and normalised before the dot product, so neither banking nor a
        // height difference alters the offset. Positive means right of the centre line.
        return (s.Distance, Vector3.Dot(offset, Vector3.Normalize(s.Right with { Y = 0f })), s);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Route_nodes_run_round_the_road_20_to_30_metres_apart(int level)
    {
        var t = Track(level);
        var nodes = t.Markers.RouteNodes;
        for (var i = 0; i < nodes.Count; i++)
        {
            // The modulo pairs the last node with node 0, so the gap that closes the loop is
            // checked too.
            var gap = Vector3.Distance(nodes[i].Position, nodes[(i + 1) % nodes.Count].Position);
            Assert.InRange(gap, 20f, 30f);
            var (_, lateral, s) = Locate(t.Path, nodes[i].Position);
            Assert.True(MathF.Abs(lateral) < s.HalfWidth * 0.5f, $"node {i} is off the racing line");
        }
        // In the tightest bend the line keeps to the inside.
        var apex = nodes.Select(n => Locate(t.Path, n.Position)).MaxBy(x => MathF.Abs(x.Sample.Curvature));
        // Lateral and curvature share a sign on the inside of a bend, so their product is positive
        // there: -2 m with curvature -0.02 gives 0.04. The 1 m minimum rejects a line that barely
        // leaves the centre.
        Assert.True(apex.Lateral * apex.Sample.Curvature > 0f && MathF.Abs(apex.Lateral) > 1f, "the racing line does not cut the tightest bend");
        // Node 0 sits on the lap line, and the nodes go round in driving order.
        var first = Locate(t.Path, nodes[0].Position);
        // The loop wraps, so a node just before the line counts as near it: on a 3000 m loop an
        // Along of 2998 gives 2 m.
        Assert.True(MathF.Min(first.Along, t.Path.Length - first.Along) <= t.Path.Spacing, "node 0 is not on the lap line");
        Assert.True(Vector3.Dot(nodes[1].Position - nodes[0].Position, t.Path[0].Forward) > 0f);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_grid_has_eight_staggered_slots_on_the_road_behind_the_lap_line(int level)
    {
        var t = Track(level);
        var slots = t.Markers.GridSlots;
        Assert.True(slots.Count >= 8);
        var previousBehind = 0f;
        for (var k = 0; k < slots.Count; k++)
        {
            var (along, lateral, s) = Locate(t.Path, slots[k].Position);
            var behind = t.Path.Length - along;
            // Starting from 0 and demanding a strict increase puts slot 1 behind the line and each
            // later slot further back. A slot past the line has a small Along, which makes behind
            // nearly the whole loop length and breaks the 80 m limit.
            Assert.True(behind > previousBehind && behind < 80f, $"slot {k + 1} is {behind:0} m behind the line");
            previousBehind = behind;
            Assert.True(MathF.Abs(lateral) < s.HalfWidth - 1.5f, $"slot {k + 1} is not on the road");
            Assert.True(MathF.Abs(lateral) > 1f, $"slot {k + 1} sits on the centre line: the grid is not staggered");
            // Local +Z is a slot's facing direction; a dot product above 0.95 allows about 18
            // degrees of error.
            Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, slots[k].Rotation), s.Forward) > 0.95f, $"slot {k + 1} does not face the road");
            if (k > 0)
                Assert.NotEqual(MathF.Sign(lateral), MathF.Sign(Locate(t.Path, slots[k - 1].Position).Lateral));
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_scenery_or_water_stands_on_the_road_or_inside_the_walls(int level)
    {
        var t = Track(level);
        var w = World(level);
        var proximity = new RoadProximity(t.Path);
        foreach (var item in w.Scenery)
        {
            // The search radius has to exceed the wall's offset plus the item's radius, or finding
            // nothing would not prove the item clear. The extra 20 m gives that room.
            var reach = BarrierBuilder.Lateral(t.Path[0]) + 20f + item.Radius;
            if (proximity.Nearest(item.Position, reach) is not { } hit) continue;
            // Half a thickness takes the wall's offset out to its far face, and the item's whole
            // radius must lie beyond that. With the face at 9 m, a 2 m item needs 11 m.
            var wall = BarrierBuilder.Lateral(t.Path[hit.SampleIndex]) + BarrierBuilder.Thickness * 0.5f;
            Assert.True(hit.Distance >= wall + item.Radius, $"{item.Kind} at {item.Position} is {hit.Distance:0.0} m from the centre line");
        }
        foreach (var lake in w.Lakes)
            Assert.Null(proximity.Nearest(lake.Center, lake.Radius + BarrierBuilder.Lateral(t.Path[0]) + 10f));
        // Without this, a world with no scenery would pass the loop above untested.
        Assert.NotEmpty(w.Scenery);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Meshes_fit_sixteen_bit_indices_and_the_ground_stays_below_the_road(int level)
    {
        var t = Track(level);
        var w = World(level);
        var all = w.GroundMeshes.Concat(w.Road.Surface).Concat(w.Road.Markings).Concat(w.Road.KerbRed)
            .Concat(w.Road.KerbWhite).Concat(w.Road.Verge).Concat(w.Barriers.Meshes).ToList();
        Assert.All(all, m =>
        {
            Assert.InRange(m.VertexCount, 3, MeshData.MaxVertices);
            Assert.Equal(0, m.Indices.Length % 3);
            // Max throws on an empty sequence, so a mesh without triangles fails here although 0
            // passes the multiple-of-three check.
            Assert.True(m.Indices.Max() < m.VertexCount);
        });
        foreach (var s in t.Path.Samples.Where((_, i) => i % 7 == 0))
            foreach (var lateral in new[] { -s.HalfWidth, 0f, s.HalfWidth })
            {
                var p = s.Across(lateral);
                var below = p.Y - w.Ground.HeightAt(p.X, p.Z);
                Assert.InRange(below, 0.05f, 1.5f);
            }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Gates_span_the_road_and_checkpoint_clocks_are_kind_enough_for_the_level_riders(int level)
    {
        var t = Track(level);
        var m = t.Markers;
        Assert.True(Vector3.Distance(m.LapLine.Center with { Y = 0f }, t.Path[0].Position with { Y = 0f }) < 0.5f);
        Assert.All(m.TimeCheckpoints.Concat(m.SpeedTraps).Select(g => g.Volume).Append(m.LapLine).Concat(m.NitroTriggers),
            v => Assert.True(v.Size.X > t.Path[0].Width + 2f * RoadBuilder.KerbWidth));

        var riders = RiderPace.Profile(t.Path, t.Level);
        var gates = m.TimeCheckpoints;
        Assert.True(gates.Count >= 3);
        Assert.True(riders.TimeFromStandstill(RaceMarkerPlanner.BackOfGrid, gates[0].Distance) < TrackGenerator.InitialCheckpointTime,
            "the back of the grid cannot reach the first checkpoint on the starting clock");
        for (var k = 0; k < gates.Count; k++)
        {
            // The last gate wraps to gate 0, since its added time has to last into the next lap. A
            // 20 s ride needs more than 24 s added.
            var needed = riders.TimeBetween(gates[k].Distance, gates[(k + 1) % gates.Count].Distance);
            Assert.True(gates[k].TimeToAdd > needed * 1.2f, $"checkpoint {k + 1} gives {gates[k].TimeToAdd} s for a {needed:0.0} s ride");
        }
    }

    [Fact]
    public void Speed_traps_sit_where_straights_end_and_nitro_gates_where_riders_pick_up_speed()
    {
        foreach (var level in LevelTable.Levels)
        {
            var t = Track(level.Number);
            var riders = RiderPace.Profile(t.Path, level);
            if (level.RaceType == RaceManager.RaceType.SpeedTrap) Assert.True(t.Markers.SpeedTraps.Count >= 2, $"{level.Name} has too few speed traps");
            foreach (var trap in t.Markers.SpeedTraps)
            {
                // Riders arrive at full speed from a straight and brake soon after.
                var v = riders.SpeedAt(trap.Distance);
                // Looks ahead in 2 m steps up to 250 m. With 60 m/s at the trap, the speed 100 m
                // earlier may be at most about 61.8, and the slowest point ahead must be under
                // 58.2.
                var slowest = Enumerable.Range(1, 125).Min(k => riders.SpeedAt(trap.Distance + 2f * k));
                Assert.True(v >= 0.97f * riders.SpeedAt(trap.Distance - 100f) && slowest < v * 0.97f, $"{level.Name}: trap at {trap.Distance:0} m is not at a straight's end ({v:0.0} after {riders.SpeedAt(trap.Distance - 100f):0.0}, then {slowest:0.0})");
                Assert.True(MathF.Abs(t.Path.At(trap.Distance).Curvature) < 1f / 250f, $"{level.Name}: trap at {trap.Distance:0} m stands in a bend");
            }
            Assert.True(t.Markers.NitroTriggers.Count > 0, $"{level.Name} has no nitro gate");
            foreach (var nitro in t.Markers.NitroTriggers)
            {
                var along = Locate(t.Path, nitro.Center).Along;
                Assert.True(riders.SpeedAt(along + 100f) >= 0.97f * riders.SpeedAt(along), $"{level.Name}: nitro at {along:0} m leads into a bend");
            }
        }
    }

    [Fact]
    public void Cameras_stand_beside_the_road_and_the_minimap_sees_the_whole_track()
    {
        var t = Track(12);
        Assert.True(t.Markers.CameraSpots.Count >= 10);
        foreach (var spot in t.Markers.CameraSpots)
        {
            var (_, lateral, s) = Locate(t.Path, spot.Position);
            Assert.True(MathF.Abs(lateral) > BarrierBuilder.Lateral(s));
            Assert.True(spot.Position.Y > s.Position.Y);
        }
        var (min, max) = t.Path.Bounds();
        // The Y of this Vector2 holds world Z, which is why Z is compared with centre.Y below.
        var centre = new Vector2(t.Markers.MiniCamPos.X, t.Markers.MiniCamPos.Z);
        foreach (var s in t.Path.Samples)
        {
            // The camera size acts as half the side of a square view, so a sample's offset from
            // the centre is compared with it directly.
            Assert.True(MathF.Abs(s.Position.X - centre.X) < t.Markers.MiniMapCameraSize);
            Assert.True(MathF.Abs(s.Position.Z - centre.Y) < t.Markers.MiniMapCameraSize);
        }
        Assert.True(t.Markers.MiniCamPos.Y > max.Y + 50f);
    }
}

public class LevelTableTests
{
    [Fact]
    public void Twenty_levels_on_at_least_ten_layouts_each_in_its_own_setting()
    {
        var levels = LevelTable.Levels;
        Assert.Equal(Enumerable.Range(1, 20), levels.Select(l => l.Number));
        Assert.True(levels.Select(l => l.Layout).Distinct().Count() >= 10);
        Assert.Equal(20, levels.Select(l => l.Theme).Distinct().Count());
        // A layout that comes back does so with another direction or race type.
        Assert.Equal(20, levels.Select(l => (l.Layout, l.Reversed, l.RaceType)).Distinct().Count());
        Assert.All(levels, l =>
        {
            Assert.Contains(l.Difficulty, RiderPace.Difficulties);
            Assert.Equal(l.Price, l.Reward);
        });
        // Prices and the bikes asked for never fall as the levels go on.
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.First.Price < p.Second.Price && p.First.RequiredBike <= p.Second.RequiredBike));
    }

    [Fact]
    public void The_first_five_levels_explain_the_controls_and_their_own_race()
    {
        // Pages are in level order from index 0, so pages[2] belongs to level 3. Since pages[4]
        // must exist and level 6 must throw, the help is pinned to the first five levels.
        var pages = LevelTable.Levels.Take(HelpPageTexts.Pages).Select(HelpPageTexts.For).ToList();
        Assert.All(pages, p => Assert.Contains(p.Lines, l => l.Contains("nitro")));
        Assert.Contains("Speed trap", pages[2].Title);
        Assert.Contains(pages[3].Lines, l => l.Contains("checkpoint"));
        Assert.Contains(pages[4].Lines, l => l.Contains("knocked out"));
        Assert.Throws<ArgumentOutOfRangeException>(() => HelpPageTexts.For(LevelTable.Level(6)));
    }

    [Fact]
    public void The_help_page_shows_the_keys_the_player_has_chosen()
    {
        // The store is static, so an empty in-memory one is loaded first and no saved bindings
        // reach the test.
        Engine.KeyValueStore.Use(new Engine.MemoryKeyValueStore());
        KeyBindings.Load();
        Assert.Null(KeyBindings.TryBind(KeyBindings.PlayerAction.Nitro, 0, Engine.KeyCode.N));

        var page = HelpPageTexts.For(LevelTable.Level(1));

        Assert.Contains(page.Lines, l => l.Contains("N: nitro"));
        Assert.Contains(page.Lines, l => l.StartsWith("Up / W: throttle"));
        // Loading from a fresh store drops the N binding, which would otherwise carry over into
        // tests that run later.
        Engine.KeyValueStore.Use(new Engine.MemoryKeyValueStore());
        KeyBindings.Load();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    public void A_level_number_outside_the_table_is_a_clear_error(int number)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => LevelTable.Level(number));
        Assert.Contains("1 to 20", e.Message);
    }
}

public class BarrierLookTests
{
    [Fact]
    public void Every_kind_of_wall_shows_on_some_level_and_wears_a_pattern_above_the_ground()
    {
        var styles = LevelTable.Levels.Select(l => l.Theme.Walls).Distinct().ToList();
        Assert.Equal(Enum.GetValues<BarrierStyle>().Length, styles.Count);

        foreach (var style in styles)
        {
            // The rows sampled below start 60 percent up, and integer division keeps them inside
            // the texture: a height of 64 gives rows 38 to 62.
            var texture = BarrierLooks.Make(style, new Vector3(0.8f, 0.2f, 0.2f));
            // The texels above the ground line are the wall a rider sees: they must not be one flat colour.
            var seen = Enumerable.Range(texture.Height * 6 / 10, texture.Height * 4 / 10)
                .SelectMany(y => Enumerable.Range(0, texture.Width).Select(x => texture.Pixels[y * texture.Width + x])).ToList();
            Assert.True(seen.Max(c => c.R) - seen.Min(c => c.R) > 40, $"{style} is flat above the ground");
        }
    }
}

public class StartGantryTests
{
    [Fact]
    public void The_raced_levels_lap_line_has_a_gantry_whose_posts_stand_outside_the_walls()
    {
        _ = new Engine.HeadlessHost();
        Engine.Log.Echo = false;
        // The result is indexed from 0, so managers[2] below belongs to level 3, the raced one.
        var managers = LevelTracks.Build(3, new Engine.SceneObject("Tracks"));

        // Mesh parts under one gantry share a parent, so Distinct folds them into one object.
        // Single then fails if a second gantry exists, active or not.
        var gantry = Assert.Single(Engine.SceneObject.FindComponents<Engine.MeshFilter>(includeInactive: true)
            .Select(f => f.Transform.Parent?.SceneObject).Where(o => o?.Name == "Start gantry").Distinct());
        var finish = managers[2].SceneObject.GetComponentsInChildren<Engine.BoxCollider>(includeInactive: true)
            .Single(c => c.SceneObject.Tag == TrackSceneBuilder.FinishLineTag);
        var posts = gantry!.Transform.Children.ToList().Where(c => c.SceneObject.Name == "Post").ToList();

        Assert.Equal(2, posts.Count);
        Assert.True(Vector3.Distance(posts[0].Position, posts[1].Position) > finish.Size.X, "the posts stand beyond the walls");
        Assert.True(Vector3.Distance(gantry.Transform.Position, finish.Transform.Position) < 0.01f);
    }
}
