using Apex.Engine;

namespace Apex;

/// <summary>
/// The ground effects of one wheel: finds the surface it stands on and, while the vehicle reports slip (or the
/// ground is off-road), emits that ground's particles, lays skid marks and plays the skid loop.
/// </summary>
public class Wheels : Component
{
    const float OffRoadEmitSpeed = 5f;

    SurfaceManager? surfaceManager;
    public PhysicMaterial? currentPhysicMaterial;
    WheelCollider? wheelCollider;
    public WheelHit wheelHit;
    Skidmark? skidmarks;
    int lastSkid = -1;
    AudioSource? skidAudioSource;
    public bool shouldEmit;
    public bool wheelOnPenaltySurface;
    ParticleSystem? particleToEmit;
    bool useSkidmarks;
    List<string> wheelParticleChildren = [];

    public WheelCollider? WheelCollider => wheelCollider;

    /// <summary>Sets the suspension and the wheel's own mass for the vehicle; the rest point of the spring is kept.</summary>
    public void SetupWheelCollider(float mass, float spring, float damper)
    {
        wheelCollider ??= GetComponent<WheelCollider>();
        if (wheelCollider is null) return;
        var suspension = wheelCollider.SuspensionSpring;
        suspension.Spring = spring;
        suspension.Damper = damper;
        wheelCollider.SuspensionSpring = suspension;
        wheelCollider.Mass = mass;
        wheelCollider.WheelDampingRate = 1f;
    }

    protected override void BeforeFirstFrame()
    {
        surfaceManager = SceneObject.FindComponent<SurfaceManager>();
        if (surfaceManager is null) return;

        wheelCollider ??= GetComponent<WheelCollider>();
        skidmarks = SceneObject.FindComponent<Skidmark>();
        skidAudioSource = GetComponent<AudioSource>();
        if (skidAudioSource is not null)
        {
            skidAudioSource.SpatialBlend = 1f;
            skidAudioSource.Loop = true;
        }

        foreach (var row in surfaceManager.terrainSurfaceTypes) MakeParticle(row);
        foreach (var row in surfaceManager.physicMaterialSurface) MakeParticle(row);
    }

    /// <summary>One instance of a ground's particle effect per wheel; rows sharing a template share it.</summary>
    void MakeParticle(SurfaceManager.Surface row)
    {
        if (row.skidParticle is null) return;
        var name = ParticleName(row.skidParticle);
        if (wheelParticleChildren.Contains(name)) return;
        var copy = SceneObject.Copy(row.skidParticle, Transform.Position, System.Numerics.Quaternion.Identity, Transform);
        copy.Name = name;
        copy.SetActive(true);
        foreach (var particles in copy.GetComponentsInChildren<ParticleSystem>(true)) particles.EmissionEnabled = false;
        wheelParticleChildren.Add(name);
    }

    static string ParticleName(SceneObject template) => template.Name + "(Clone)";

    protected override void EveryFrame()
    {
        if (surfaceManager is null) return;
        if (skidAudioSource is { IsPlaying: false } source) source.Play();

        wheelHit = default;
        var grounded = wheelCollider is not null && wheelCollider.GetGroundHit(out wheelHit);

        // The ground's own material says which row applies.
        if (grounded && wheelHit.Collider?.Material is { } material)
        {
            currentPhysicMaterial = material;
            foreach (var row in surfaceManager.physicMaterialSurface)
                if (row.physicMaterial == currentPhysicMaterial) Apply(row);
        }

        Emit();
    }

    void Apply(SurfaceManager.Surface row)
    {
        if (skidAudioSource is not null && row.skidSound is not null && skidAudioSource.Clip != row.skidSound)
        {
            skidAudioSource.Clip = row.skidSound;
            skidAudioSource.Play();
        }
        if (row.skidParticle is not null)
        {
            var name = ParticleName(row.skidParticle);
            foreach (var child in Transform.Children)
                if (child.SceneObject.Name == name)
                {
                    particleToEmit = child.SceneObject.GetComponent<ParticleSystem>();
                    break;
                }
        }
        if (row.surfaceType == SurfaceManager.SurfaceType.OffRoad && skidAudioSource is not null
            && wheelCollider?.AttachedRigidBody is { } body && body.Velocity.Length() > OffRoadEmitSpeed)
        {
            shouldEmit = true;
            skidAudioSource.Volume = 0.5f;
        }
        useSkidmarks = row.allowSkidmark;
        wheelOnPenaltySurface = row.isPenaltySurface;
    }

    /// <summary>Particles, a skid mark and skid sound while slipping; otherwise the streak ends and the sound fades at one unit a second.</summary>
    public void Emit()
    {
        if (shouldEmit && wheelCollider is not null && wheelCollider.IsGrounded)
        {
            particleToEmit?.Emit(1);
            if (skidmarks is not null)
            {
                var velocity = wheelCollider.AttachedRigidBody?.Velocity ?? System.Numerics.Vector3.Zero;
                var point = wheelHit.Point + velocity * GameTime.FixedDelta;
                lastSkid = useSkidmarks ? skidmarks.AddSkidMark(point, wheelHit.Normal, 0.5f, lastSkid) : -1;
            }
            if (skidAudioSource is not null)
                skidAudioSource.Volume = MathF.Abs(wheelHit.SidewaysSlip) + MathF.Abs(wheelHit.ForwardSlip) + 0.5f;
        }
        else
        {
            lastSkid = -1;
            if (skidAudioSource is not null) skidAudioSource.Volume -= GameTime.Delta;
        }
    }
}
