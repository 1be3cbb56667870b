using System.Diagnostics;
using Apex.Content.Garage;
using Apex.Engine;

namespace Apex.Bench;

/// <summary>
/// Time to make the race's bikes: the twelve player templates and the opponents, first with the garage's
/// textures still to generate, then again once they are made; and the menu's showroom. Also what one bike costs
/// to draw: the triangles and draw calls of each showroom model (bike and rider), the heaviest and the mean.
/// </summary>
static class GarageBench
{
    public static void Run()
    {
        _ = new HeadlessHost();
        Program.Metric("garage.voices.ms", Time(() =>
        {
            for (var i = 0; i < BikeCatalogue.Count; i++) BikeVoices.Engine(i);
        }), "ms");
        Program.Metric("garage.templates.first.ms", Time(BuildRaceBikes), "ms");
        Program.Metric("garage.templates.ms", Time(BuildRaceBikes), "ms");
        Program.Metric("garage.showroom.ms", Time(() =>
        {
            for (var i = 0; i < BikeCatalogue.Count; i++) GarageTemplates.Showroom(i);
        }), "ms");
        DrawCost();
    }

    static void DrawCost()
    {
        var triangles = new int[BikeCatalogue.Count];
        var parts = new int[BikeCatalogue.Count];
        for (var i = 0; i < BikeCatalogue.Count; i++)
            foreach (var filter in GarageTemplates.Showroom(i).GetComponentsInChildren<MeshFilter>())
            {
                triangles[i] += filter.Mesh!.TriangleCount;
                parts[i]++;
            }
        Program.Metric("garage.bike.triangles.max", triangles.Max(), "triangles");
        Program.Metric("garage.bike.triangles.mean", triangles.Average(), "triangles");
        Program.Metric("garage.bike.parts.max", parts.Max(), "parts");
    }

    static void BuildRaceBikes()
    {
        GarageTemplates.Players();
        GarageTemplates.Opponents(BikeCatalogue.Count / 2);
    }

    static double Time(Action build)
    {
        var clock = Stopwatch.StartNew();
        build();
        return clock.Elapsed.TotalMilliseconds;
    }
}
