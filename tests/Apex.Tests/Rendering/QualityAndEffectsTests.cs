using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Rendering;

public class QualityAndEffectsTests : RenderFixture
{
    ParticleSystem Emitter(float rate, float lifetime, int max = 200)
    {
        var o = new SceneObject("Emitter");
        var p = o.AddComponent<ParticleSystem>();
        p.EmissionRate = rate;
        p.Lifetime = lifetime;
        p.MaxParticles = max;
        return p;
    }

    [Fact]
    public void Quality_levels_change_shadows_draw_distance_and_particle_budget()
    {
        CameraAt(Vector3.Zero, Vector3.UnitZ).FarClipPlane = 5000f;
        new SceneObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50f, 0f, 0f);
        Model("Near", new Vector3(0f, 0f, 10f), Material.Lit(Color.Red));
        // Short of where the fog is full (900 m), which no level sees past.
        Model("Far", new Vector3(0f, 0f, 800f), Material.Lit(Color.Red));

        var seen = new List<(int Draws, int Shadows)>();
        for (var level = 0; level < 3; level++)
        {
            QualitySettings.SetQualityLevel(level);
            Host.Step();
            seen.Add((Backend.Draws.Count, Backend.ShadowCasters));
        }

        // Low: no shadows, the far box beyond 350 m; medium: shadows, still beyond 700 m; high: both seen.
        Assert.Equal([(1, 0), (1, 1), (2, 1)], seen);
        Assert.Equal(200, QualitySettings.ParticleBudget(200));
        QualitySettings.SetQualityLevel(0);
        Assert.Equal(50, QualitySettings.ParticleBudget(200));
    }

    [Fact]
    public void Shadows_gather_round_the_players_view_not_a_minimap_above_it()
    {
        var minimap = CameraAt(new Vector3(0f, 100f, 0f), Vector3.Zero, "Minimap");
        minimap.Orthographic = true;
        minimap.Rect = new ViewportRect(0.75f, 0f, 0.25f, 0.25f);
        CameraAt(new Vector3(200f, 2f, 0f), new Vector3(200f, 2f, 50f), "Player");
        new SceneObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50f, 0f, 0f);

        Host.Step();

        var shadow = Assert.NotNull(Backend.Shadow);
        Assert.True(Vector3.Distance(shadow.Centre, new Vector3(200f, 2f, 0f)) <= SceneRenderer.ShadowRadius, $"shadows around {shadow.Centre}");
    }

    [Fact]
    public void Expensive_changes_wait_when_asked_and_out_of_range_levels_clamp()
    {
        QualitySettings.SetQualityLevel(0, applyExpensiveChanges: false);
        Assert.Equal(4, QualitySettings.AntiAliasing);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        QualitySettings.SetQualityLevel(7);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        QualitySettings.SetQualityLevel(-3);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(0, QualitySettings.AntiAliasing);
    }

    [Fact]
    public void Particles_are_emitted_at_their_rate_live_their_lifetime_and_freeze_with_time()
    {
        var p = Emitter(rate: 30f, lifetime: 0.5f);

        Host.RunSeconds(0.25f);
        Assert.InRange(p.ParticleCount, 7, 8);
        // Steady state: 30 per second for half a second of life.
        Host.RunSeconds(2f);
        Assert.InRange(p.ParticleCount, 14, 16);

        p.EmissionEnabled = false;
        Host.RunSeconds(0.51f);
        Assert.Equal(0, p.ParticleCount);

        p.Emit(3);
        GameTime.Scale = 0f;
        Host.RunSeconds(2f);
        Assert.Equal(3, p.ParticleCount);
    }

    [Theory]
    [InlineData(true, 100.5f)]  // a jet stays on its moving emitter
    [InlineData(false, 0.5f)]   // smoke stays where it was let go
    public void Particles_in_the_emitters_own_space_travel_with_it(bool local, float expectedX)
    {
        var p = Emitter(rate: 0f, lifetime: 5f, max: 10);
        p.LocalSpace = local;
        p.SpreadAngle = 0f;
        p.SpeedJitter = 0f;
        p.StartSpeed = 2f;
        p.Transform.Position = new System.Numerics.Vector3(0.5f, 0f, 0f);
        p.Emit(1);
        p.Simulate(0.5f);

        p.Transform.Position += new System.Numerics.Vector3(100f, 0f, 0f);
        var at = p.WorldPosition(p.Particles[0]);

        Assert.Equal(expectedX, at.X, 3);
        Assert.Equal(1f, at.Z, 3);
    }

    sealed class EmitEveryStep : Component
    {
        public ParticleSystem? Jet;
        protected override void EveryPhysicsStep() => Jet!.Emit(1);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 5f)]   // twenty steps a frame, each longer than the particles live
    public void Short_lived_particles_emitted_by_steps_live_from_their_step_at_any_frame_rate(float frameTime)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var jet = Emitter(rate: 0f, lifetime: 0.09f, max: 40);
        jet.SpreadAngle = 0f;
        jet.SpeedJitter = 0f;
        jet.StartSpeed = 10f;
        jet.SceneObject.AddComponent<EmitEveryStep>().Jet = jet;

        host.RunSeconds(1f);

        // Nine steps of 0.01 s fit in their life, whatever the frame: a jet 0.9 m long, not nothing.
        Assert.InRange(jet.ParticleCount, 8, 10);
        var reach = jet.Particles.ToArray().Select(particle => particle.Position.Z).ToArray();
        Assert.InRange(reach.Min(), 0f, 0.2f);
        Assert.InRange(reach.Max(), 0.7f, 0.9f);
    }

    [Fact]
    public void Particles_respect_the_quality_budget_and_fade_over_their_life()
    {
        QualitySettings.SetQualityLevel(0);
        var p = Emitter(rate: 0f, lifetime: 1f, max: 40);
        p.StartColor = Color.White;
        p.EndColor = Color.White.WithAlpha(0f);

        p.Emit(100);
        Assert.Equal(10, p.ParticleCount);

        Host.RunSeconds(0.5f);
        Assert.All(p.Particles.ToArray(), particle => Assert.Equal(0.5f, p.ColorOf(particle).A, 1));
    }

    [Fact]
    public void Speed_lines_follow_the_screen_cameras_blur_and_overlays_draw_after_the_scene()
    {
        var camera = CameraAt(Vector3.Zero, Vector3.UnitZ);
        var blur = camera.SceneObject.AddComponent<MotionBlur>();
        var order = new List<string>();
        Renderer.AddOverlay(new RecordingOverlay(order, () => Backend.Views.Count));
        Renderer.ShowFrameRate = true;

        blur.blurAmount = 0.2f;
        Host.Step();
        Assert.Equal(0.2f, Backend.SpeedLines);
        Assert.Equal(["overlay after 1 camera"], order);
        Assert.NotNull(Backend.FrameRateShown);

        blur.Enabled = false;
        Host.Step();
        Assert.Equal(0f, Backend.SpeedLines);
    }

    [Fact]
    public void The_frame_counter_averages_real_frames()
    {
        var counter = new FrameRateCounter();
        for (var i = 0; i < 30; i++) counter.Tick(1f / 60f);
        Assert.Equal(60, counter.FramesPerSecond);
        for (var i = 0; i < 10; i++) counter.Tick(0.05f);
        Assert.Equal(20, counter.FramesPerSecond);
    }

    sealed class RecordingOverlay(List<string> order, Func<int> camerasSoFar) : IScreenOverlay
    {
        public void DrawOverlay() => order.Add($"overlay after {camerasSoFar()} camera");
    }
}
