using System.Numerics;

namespace Apex.Engine;

/// <summary>One live particle, in world space (or the emitter's own space, see <see cref="ParticleSystem.LocalSpace"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>How far through its life, 0 to 1.</summary>
    public readonly float Progress => Lifetime <= 0f ? 1f : MathF.Max(0f, Age) / Lifetime;
}

/// <summary>
/// Simple particles: emitted at the object's position along its forward within a cone, moved by their
/// velocity and gravity in scaled time, fading from the start to the end colour and size over their life.
/// The quality level caps how many live at once.
/// </summary>
public sealed class ParticleSystem : Component
{
    // Sized with the cap, so emitting in the middle of a race allocates nothing.
    Particle[] particles = new Particle[200];
    int count;
    float emitDebt;
    Random random = new(7);

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1.5f;

    public float StartSpeed { get; set; } = 2f;

    /// <summary>Random share of the speed taken off or added, 0 to 1.</summary>
    public float SpeedJitter { get; set; } = 0.3f;

    public float StartSize { get; set; } = 0.4f;

    public float EndSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Half-angle in degrees of the cone around forward that particles leave in.</summary>
    public float SpreadAngle { get; set; } = 20f;

    public Vector3 Gravity { get; set; }

    /// <summary>
    /// Particles live in the emitter's own space and travel with it: a jet from a moving exhaust stays a jet
    /// instead of a trail left along the road.
    /// </summary>
    public bool LocalSpace { get; set; }

    /// <summary>Particles emitted per second while <see cref="EmissionEnabled"/>.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Automatic emission; off, particles appear only through <see cref="Emit"/>.</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>The most particles alive at once at the high quality level.</summary>
    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            Array.Resize(ref particles, Math.Max(0, value));
            count = Math.Min(count, particles.Length);
        }
    }

    public int ParticleCount => count;

    /// <summary>The live particles (read by the backend each frame).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Live particles allowed now: the maximum scaled by the quality level.</summary>
    public int Budget => QualitySettings.ParticleBudget(MaxParticles);

    /// <summary>Emits particles at once, as far as the budget allows.</summary>
    public void Emit(int number)
    {
        var budget = Math.Min(Budget, particles.Length);
        var age = AgeAtBirth();
        var origin = LocalSpace ? Vector3.Zero : Transform.Position;
        var rotation = LocalSpace ? Quaternion.Identity : Transform.WorldRotation;
        for (var i = 0; i < number && count < budget; i++)
        {
            var speed = StartSpeed * (1f + SpeedJitter * ((float)random.NextDouble() * 2f - 1f));
            particles[count++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(RandomConeDirection(), rotation) * speed,
                Age = age,
                Lifetime = MathF.Max(1e-3f, Lifetime),
            };
        }
    }

    /// <summary>
    /// A particle born in a physics step is younger than the frame it is drawn in: it starts owing the part of the
    /// frame before its step, so the frame's <see cref="Simulate"/> ages and moves it only from its step on. Without
    /// that, at a few frames a second every short-lived particle a frame's steps emit dies before it is drawn.
    /// </summary>
    static float AgeAtBirth()
    {
        if (!GameTime.InFixedStep) return 0f;
        var beforeStep = GameTime.FrameDelta - (float)(GameTime.Elapsed - GameTime.FixedElapsed);
        return -Math.Clamp(beforeStep, 0f, GameTime.FrameDelta);
    }

    public void Clear() => count = 0;

    /// <summary>From the space the particles live in to the world: read once for a whole draw.</summary>
    public Matrix4x4 ParticleToWorld => LocalSpace ? Transform.World : Matrix4x4.Identity;

    /// <summary>Where a particle is in the world, wherever it lives.</summary>
    public Vector3 WorldPosition(in Particle p) => Vector3.Transform(p.Position, ParticleToWorld);

    public float SizeOf(in Particle p) => Mathx.LerpUnclamped(StartSize, EndSize, Mathx.Clamp01(p.Progress));

    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Progress);

    /// <summary>Advances every particle; the frame loop calls it with the scaled frame time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            // Born in this frame's steps: it has lived only the part of the frame since its step.
            var lived = p.Age < 0f ? dt + p.Age : dt;
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter when drawing blended sprites without depth writes: fill the gap from the end.
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += Gravity * lived;
            p.Position += p.Velocity * lived;
        }
        if (!EmissionEnabled || EmissionRate <= 0f) return;
        emitDebt += EmissionRate * dt;
        var whole = (int)emitDebt;
        emitDebt -= whole;
        if (whole > 0) Emit(whole);
    }

    protected override void EveryFrame() => Simulate(GameTime.Delta);

    protected override void OnEnabled() => RenderRegistry.Add(RenderRegistry.ParticleSystems, this);

    protected override void OnDisabled() => RenderRegistry.ParticleSystems.Remove(this);

    Vector3 RandomConeDirection()
    {
        var spread = Math.Clamp(SpreadAngle, 0f, 180f) * Mathx.Deg2Rad;
        // Uniform over the cap of the cone: cos(angle) uniform between cos(spread) and 1.
        var cos = 1f - (float)random.NextDouble() * (1f - MathF.Cos(spread));
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var turn = (float)random.NextDouble() * MathF.Tau;
        return new Vector3(sin * MathF.Cos(turn), sin * MathF.Sin(turn), cos);
    }
}
