/*
 * Holds every layout in the table to the limits that make it raceable: length, width, bend radius,
 * slope and room between separate stretches of road. Each theory runs once per layout name, looks
 * the layout up again and samples its path in the forward direction. A new layout is therefore
 * covered as soon as it joins TrackLayouts.All.
 */
using System.Numerics;
using Apex.Content.Tracks;

namespace Apex.Tests.Content;

public class TrackLayoutTests
{
    public static TheoryData<string> Layouts => new(TrackLayouts.All.Select(l => l.Name));

    /// <summary>
    /// Single throws on a duplicate name, so names must be unique in the table.
    /// </summary>
    static TrackLayout Layout(string name) => TrackLayouts.All.Single(l => l.Name == name);

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_layout_is_a_raceable_closed_loop(string name)
    {
        var layout = Layout(name);
        var path = TrackGenerator.Path(layout, reversed: false);

        Assert.InRange(path.Length, 1200f, 3500f);
        Assert.InRange(path.Length, layout.Length * 0.98f, layout.Length * 1.02f);
        // Six bikes side by side need about two metres each.
        Assert.True(path.Samples.Min(s => s.Width) >= 12f);

        // Curvature is one over the radius, so the largest value marks the tightest bend: 0.025 is
        // a radius of 40 m.
        var tightest = 1f / path.Samples.Max(s => MathF.Abs(s.Curvature));
        Assert.True(tightest >= 40f, $"{name}: a bend of {tightest:0} m radius is too tight");

        for (var i = 0; i < path.Count; i++)
        {
            var grade = MathF.Abs(path[i + 1].Position.Y - path[i].Position.Y) / path.Spacing;
            Assert.True(grade < 0.1f, $"{name}: a {grade:P0} slope at {path[i].Distance:0} m");
        }
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void No_two_parts_of_a_layout_come_close_enough_to_share_a_wall(string name)
    {
        var path = TrackGenerator.Path(Layout(name), reversed: false);
        // Wall to wall plus a strip of ground between the two roads.
        var needed = 2f * BarrierBuilder.Lateral(path[0]) + 10f;
        var stride = 5;
        for (var i = 0; i < path.Count; i += stride)
            for (var j = i + stride; j < path.Count; j += stride)
            {
                // Takes the shorter way round: with 1000 samples, 5 and 995 are 10 samples apart,
                // not 990.
                var along = MathF.Min(j - i, path.Count - (j - i)) * path.Spacing;
                // Points close together along the road are naturally close in space, so they are
                // skipped. If needed is 30 m, pairs less than 90 m apart along the road don't
                // count.
                if (along < 3f * needed) continue;
                // Height is left out, so one road passing over another would fail as well.
                var apart = Vector2.Distance(new(path[i].Position.X, path[i].Position.Z), new(path[j].Position.X, path[j].Position.Z));
                Assert.True(apart >= needed, $"{name}: {path[i].Distance:0} m and {path[j].Distance:0} m are only {apart:0} m apart");
            }
    }

    [Fact]
    public void Hills_rise_on_some_layouts_and_not_all()
    {
        var rises = TrackLayouts.All.Select(l =>
        {
            var p = TrackGenerator.Path(l, false);
            return p.Samples.Max(s => s.Position.Y) - p.Samples.Min(s => s.Position.Y);
        }).ToList();
        Assert.Contains(rises, r => r >= 20f);
        Assert.Contains(rises, r => r < 1f);
    }
}
