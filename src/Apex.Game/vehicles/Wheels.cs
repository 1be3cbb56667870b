using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// The ground effects of one wheel: finds the surface it stands on and, while the vehicle reports slip (or the
/// ground is off-road), emits that ground's particles and plays the skid loop. Skid marks follow the tyre itself,
/// step by step: only a wheel that locks, spins or slides sideways past its grip marks the road, darker the harder it slides.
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
    // Each template's instance under this wheel, so a frame finds it without building its name.
    readonly Dictionary<SceneObject, ParticleSystem?> particleOf = [];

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

    /// <summary>One instance of a ground's particle effect per wheel, named after its template; rows sharing a name share it.</summary>
    void MakeParticle(SurfaceManager.Surface row)
    {
        if (row.skidParticle is not { } template || particleOf.ContainsKey(template)) return;
        var name = ParticleName(template);
        ParticleSystem? instance;
        if (wheelParticleChildren.Contains(name)) instance = Transform.Find(name)?.SceneObject.GetComponent<ParticleSystem>();
        else
        {
            var copy = SceneObject.Copy(template, Transform.Position, Quaternion.Identity, Transform);
            copy.Name = name;
            copy.SetActive(true);
            instance = copy.GetComponent<ParticleSystem>();
            if (instance is not null) instance.EmissionEnabled = false;
            wheelParticleChildren.Add(name);
        }
        particleOf[template] = instance;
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
        if (row.skidParticle is { } template && particleOf.TryGetValue(template, out var particles)) particleToEmit = particles;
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
            if (skidAudioSource is not null)
                skidAudioSource.Volume = MathF.Abs(wheelHit.SidewaysSlip) + MathF.Abs(wheelHit.ForwardSlip) + 0.5f;
        }
        else if (skidAudioSource is not null) skidAudioSource.Volume -= GameTime.Delta;
    }

    /// <summary>
    /// Marks are laid from every step's contact, not once a frame: a slow frame would otherwise see only its last
    /// step and join its marks into one long quad, so the marks would lengthen and darken as the frame rate drops.
    /// </summary>
    protected override void EveryPhysicsStep()
    {
        if (skidmarks is null || wheelCollider?.AttachedRigidBody is not { } body) return;
        var slide = 0f;
        if (useSkidmarks && wheelCollider.GetGroundHit(out var hit))
        {
            slide = Slide(hit, body);
            if (slide > 0f)
            {
                // The contact is a step old: the mark goes where the wheel is now.
                var point = hit.Point + body.Velocity * GameTime.FixedDelta;
                lastSkid = skidmarks.AddSkidMark(point, hit.Normal, MarkIntensity(slide), lastSkid);
            }
        }
        if (slide <= 0f) lastSkid = -1;
    }

    /// <summary>
    /// How hard the tyre slides, 0 to 1: locking or spinning past the slip of its best grip, or moving sideways
    /// across the way the vehicle points. Sideways is measured against the unsteered wheel, so the steering of a
    /// wheel carving a bend at speed (the tyre's own slip angle) leaves no mark; a drift or a slide does.
    /// </summary>
    float Slide(in WheelHit hit, RigidBody body)
    {
        var velocity = body.GetPointVelocity(hit.Point);
        var forward = Transform.Forward;
        var along = MathF.Abs(Vector3.Dot(velocity, forward));
        var across = MathF.Abs(Vector3.Dot(velocity, Mathx.Normalized(Vector3.Cross(hit.Normal, forward))));
        return Slide(hit.ForwardSlip, across / MathF.Max(along, 1f), wheelCollider!.ForwardFriction, wheelCollider.SidewaysFriction);
    }

    /// <summary>How far past each curve's best grip the slips are, 0 at the peak to 1 at the curve's sliding end, the larger of the two.</summary>
    public static float Slide(float forwardSlip, float headingSlip, in WheelFrictionCurve forward, in WheelFrictionCurve sideways) =>
        MathF.Max(PastPeak(forwardSlip, forward), PastPeak(headingSlip, sideways));

    static float PastPeak(float slip, in WheelFrictionCurve curve)
    {
        var range = curve.AsymptoteSlip - curve.ExtremumSlip;
        return range > 0f ? Mathx.Clamp01((MathF.Abs(slip) - curve.ExtremumSlip) / range) : MathF.Abs(slip) > curve.ExtremumSlip ? 1f : 0f;
    }

    /// <summary>Faint where a slide begins, dark where the tyre is locked or fully sideways.</summary>
    public static float MarkIntensity(float slide) => slide <= 0f ? 0f : FaintestMark + (DarkestMark - FaintestMark) * Mathx.Clamp01(slide);

    const float FaintestMark = 0.12f, DarkestMark = 0.5f;
}
