using System.Numerics;
using Apex.Content.Bikes;
using Apex.Engine;

namespace Apex.Content.Tracks;

/// <summary>
/// The kinds of ground a race is ridden on, as physics materials, and the scene's table of what a wheel shows
/// and plays on each: smoke, marks and a squeal on the road and the kerbs; dirt, a gravel rumble and no marks on
/// grass (the verge too) and sand, which are off-road, count as penalty ground, hold a bike back and shake it.
/// </summary>
public static class GroundSurfaces
{
    public static readonly PhysicMaterial Road = new("Road") { Friction = 0.9f };

    public static readonly PhysicMaterial Kerb = new("Kerb") { Friction = 0.8f };

    // Soft ground drags harder the faster it is crossed: a bike at full throttle tops out near 40 MPH on grass
    // and 34 on sand, yet can still pull away from a standstill to ride back to the road.
    public static readonly PhysicMaterial Grass = new("Grass") { Friction = 0.6f, RollingResistance = 0.1f, RollingResistancePerSpeed = 0.03f, Bumpiness = 0.05f };

    public static readonly PhysicMaterial Sand = new("Sand") { Friction = 0.5f, RollingResistance = 0.15f, RollingResistancePerSpeed = 0.035f, Bumpiness = 0.04f };

    /// <summary>The scene's one surface manager and one skid-mark mesh.</summary>
    public static SurfaceManager Build()
    {
        var o = new SceneObject("Surface manager");
        o.SetActive(false);
        var surfaces = o.AddComponent<SurfaceManager>();
        var smoke = Puff("Tyre smoke", new Color(0.85f, 0.85f, 0.85f, 0.5f), 1.2f);
        surfaces.physicMaterialSurface.Add(OnRoad("Road", Road, smoke));
        surfaces.physicMaterialSurface.Add(OnRoad("Kerb", Kerb, smoke));
        surfaces.physicMaterialSurface.Add(OffRoad("Grass", Grass, Puff("Dirt", new Color(0.42f, 0.32f, 0.2f, 0.8f), 0.6f)));
        surfaces.physicMaterialSurface.Add(OffRoad("Sand", Sand, Puff("Sand spray", new Color(0.86f, 0.74f, 0.5f, 0.75f), 0.8f)));
        o.SetActive(true);

        var marks = new SceneObject("Skidmarks");
        marks.SetActive(false);
        marks.AddComponent<Skidmark>().skidmarksMaterial = new Material(Shader.UnlitTransparent) { Color = Color.White };
        marks.SetActive(true);
        return surfaces;
    }

    static SurfaceManager.PhysicMaterialSurface OnRoad(string name, PhysicMaterial ground, SceneObject smoke) => new()
    {
        surfaceName = name, surfaceType = SurfaceManager.SurfaceType.OnRoad, physicMaterial = ground,
        skidParticle = smoke, skidSound = BikeSounds.Skid, allowSkidmark = true,
    };

    static SurfaceManager.PhysicMaterialSurface OffRoad(string name, PhysicMaterial ground, SceneObject dirt) => new()
    {
        surfaceName = name, surfaceType = SurfaceManager.SurfaceType.OffRoad, physicMaterial = ground,
        skidParticle = dirt, skidSound = BikeSounds.Gravel, isPenaltySurface = true,
    };

    static SceneObject Puff(string name, Color colour, float lifetime)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var particles = o.AddComponent<ParticleSystem>();
        particles.Lifetime = lifetime;
        particles.StartSpeed = 1.2f;
        particles.StartSize = 0.35f;
        particles.EndSize = 1.4f;
        particles.SpreadAngle = 40f;
        particles.StartColor = colour;
        particles.EndColor = colour.WithAlpha(0f);
        particles.Gravity = new Vector3(0f, 0.6f, 0f);
        particles.MaxParticles = 120;
        return o;
    }
}
