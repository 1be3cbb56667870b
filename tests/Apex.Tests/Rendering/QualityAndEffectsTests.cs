/*
 * Checks what reaches the screen at each quality level, and how particles, shadow maps, speed
 * lines and the frame counter behave. Rendering tests place cameras, a sun and boxes through the
 * inherited helpers, step the host, and then read the draws, shadow views or speed lines the
 * headless backend holds. Particle tests build an emitter with Emitter, let simulated time pass,
 * and compare counts and positions with rate, lifetime and speed. The quality level is global
 * state, so a test sets the level it needs before it steps the host or emits.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Rendering;

public class QualityAndEffectsTests : RenderFixture
{
    /// <summary>
    /// A rate of zero leaves an emitter that releases nothing by itself, so a test controls the
    /// count through Emit. Speed, spread and jitter keep their defaults here; tests that measure
    /// positions must set them.
    /// </summary>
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
        // The camera's own far plane lies well beyond the box at 800 m, so it is the quality
        // level's draw distance that decides whether the box is drawn.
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

        // Low: no shadows, the far box beyond 350 m; medium: shadows (the near box casts in both cascades),
        // still beyond 700 m; high: both seen, the far one too far off to cast.
        Assert.Equal([(1, 0), (1, 2), (2, 2)], seen);
        // The loop ended at level 2, which grants the full 200; level 0 grants a quarter, 50.
        Assert.Equal(200, QualitySettings.ParticleBudget(200));
        QualitySettings.SetQualityLevel(0);
        Assert.Equal(50, QualitySettings.ParticleBudget(200));
    }

    /// <summary>Where a world point falls in a shadow map: x, y from 0 to 1 across it, z its depth from 0 (toward the sun) to 1.</summary>
    static Vector3 InShadowMap(in ShadowView shadow, Vector3 world)
    {
        // Clip x and y run from -1 to 1, so a clip x of -0.5 becomes 0.25 across the map. There is
        // no divide by w, which holds while the projection is orthographic and w stays 1.
        var p = Vector4.Transform(new Vector4(world, 1f), shadow.ViewProjection);
        return new Vector3(p.X * 0.5f + 0.5f, p.Y * 0.5f + 0.5f, p.Z);
    }

    /// <summary>
    /// The bounds are strict: a point exactly on the map's edge or at either end of its depth
    /// counts as outside.
    /// </summary>
    static bool Inside(Vector3 p) => p.X is > 0f and < 1f && p.Y is > 0f and < 1f && p.Z is > 0f and < 1f;

    [Fact]
    public void Shadow_maps_cover_the_ground_the_players_view_sees_near_it_not_a_minimap_above_it()
    {
        // The minimap camera is made first and stands 200 m from the player's, so shadows fitted
        // to the first camera, or to a point between the two, would miss the ground checked below.
        var minimap = CameraAt(new Vector3(0f, 100f, 0f), Vector3.Zero, "Minimap");
        minimap.Orthographic = true;
        minimap.Rect = new ViewportRect(0.75f, 0f, 0.25f, 0.25f);
        CameraAt(new Vector3(200f, 2f, 0f), new Vector3(200f, 1f, 20f), "Player");
        new SceneObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50f, -40f, 0f);

        Host.Step();

        Assert.Equal(SunShadows.Cascades, Backend.Shadows.Count);
        var (near, far) = (Backend.Shadows[0], Backend.Shadows[1]);
        var distance = QualitySettings.Current.ShadowDistance;
        // The fine cascade holds the bike in front of the camera, its rider's helmet, and the road out to its sides.
        foreach (var ground in new[] { new Vector3(200f, 0f, 5f), new Vector3(200f, 1.6f, 5f), new Vector3(196f, 0f, 10f), new Vector3(203f, 0f, 10f) })
            Assert.True(Inside(InShadowMap(near, ground)), $"{ground} is outside the near shadow map");
        // The points are fractions of the shadow distance, so they stay valid if that setting
        // changes. The last one, 5 m ahead, shows that the far map also holds ground the near map
        // covers.
        foreach (var ground in new[] { new Vector3(200f, 0f, distance * 0.95f), new Vector3(200f - distance * 0.5f, 0f, distance * 0.8f), new Vector3(200f, 0f, 5f) })
            Assert.True(Inside(InShadowMap(far, ground)), $"{ground} is outside the far shadow map");
        Assert.False(Inside(InShadowMap(far, Vector3.Zero)), "the shadows gather round the minimap");
        // Something standing between the sun and the ground casts: a box on the ground 20 m toward the sun is in the map's depth.
        Assert.True(Inside(InShadowMap(near, new Vector3(200f, 0f, 5f) - Light.Sun!.Direction * 20f)));
        // Texel is a size in metres, so smaller is sharper: the near map must be more than twice
        // as fine as the far one, and finer than 2 cm.
        Assert.True(near.Texel < far.Texel * 0.5f, $"near texels {near.Texel} m against far {far.Texel} m");
        Assert.True(near.Texel < 0.02f, $"near texels {near.Texel} m");
    }

    [Fact]
    public void Shadow_maps_keep_their_texel_grid_while_the_camera_moves()
    {
        var camera = CameraAt(new Vector3(0f, 2f, 0f), new Vector3(0f, 1f, 20f), "Player");
        new SceneObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50f, -40f, 0f);
        var size = QualitySettings.Current.ShadowMapSize;
        var mark = new Vector3(1f, 0f, 6f);

        var grid = new List<Vector2>();
        // Positions are absolute, not added up: step 0.31 puts the camera at x = 0.31, z = 0.155.
        // The mark stays fixed in the world, so a shift of its place within a texel could come
        // only from the map.
        foreach (var step in new[] { 0f, 0.013f, 0.31f, 0.77f })
        {
            camera.Transform.Position = new Vector3(step, 2f, step * 0.5f);
            Host.Step();
            // Scaling by the map's size turns 0 to 1 into texel units, whose fraction is the place
            // inside one texel. Z is scaled as well but is not read.
            var p = InShadowMap(Backend.Shadows[0], mark) * size;
            // Where the mark lies inside its texel: the same in every frame, so edges do not crawl as the camera moves.
            grid.Add(new Vector2(p.X - MathF.Floor(p.X), p.Y - MathF.Floor(p.Y)));
        }
        // Fractions wrap round: 0.999 and 0.001 are neighbours but 0.998 apart, so a distance near
        // one whole texel passes as well as one near zero.
        foreach (var g in grid) Assert.True(Vector2.Distance(g, grid[0]) < 0.01f || Vector2.Distance(g, grid[0]) > 0.99f, $"{g} against {grid[0]}");
    }

    /// <summary>
    /// The level comes in two stages, a memory figure from the renderer's name and then a level
    /// from that figure. The Radeon name contains LLVM but must still give level 2, so LLVM alone
    /// cannot mark a software renderer.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 1)]
    [InlineData("softpipe", 1)]
    [InlineData("Microsoft Basic Render Driver", 1)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 2)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", 2)]
    [InlineData("", 2)]
    public void A_software_renderer_starts_at_the_medium_level_a_graphics_card_at_the_high_one(string renderer, int level) =>
        Assert.Equal(level, Apex.MenuManager.GraphicLevelFor(SystemInfo.GraphicsMemoryFor(renderer)));

    [Fact]
    public void Expensive_changes_wait_when_asked_and_out_of_range_levels_clamp()
    {
        // The fixture starts at level 2 with antialiasing at 4. Changing the level without the
        // expensive part moves the level to 0 but leaves the 4 in place until a later call applies
        // it.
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

        // 30 per second for 0.25 s is 7.5 particles, hence 7 or 8; none has reached its 0.5 s
        // lifetime yet.
        Host.RunSeconds(0.25f);
        Assert.InRange(p.ParticleCount, 7, 8);
        // Steady state: 30 per second for half a second of life.
        Host.RunSeconds(2f);
        Assert.InRange(p.ParticleCount, 14, 16);

        // With emission off the living particles run out their time, and 0.51 s is just longer
        // than the youngest can last.
        p.EmissionEnabled = false;
        Host.RunSeconds(0.51f);
        Assert.Equal(0, p.ParticleCount);

        // Emit works while EmissionEnabled is false. The 2 s that follow are four lifetimes, so
        // the three survive only because a time scale of zero stops their ageing.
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
        // With no spread or jitter the particle flies straight along z: 2 m/s for 0.5 s gives the
        // 1 m expected below. Simulate advances the emitter directly, without a host step.
        p.Simulate(0.5f);

        // The emitter moves only after the particle has flown, so the two cases differ by
        // LocalSpace alone: 0.5 + 100 in local space, 0.5 otherwise.
        p.Transform.Position += new System.Numerics.Vector3(100f, 0f, 0f);
        var at = p.WorldPosition(p.Particles[0]);

        Assert.Equal(expectedX, at.X, 3);
        Assert.Equal(1f, at.Z, 3);
    }

    /// <summary>
    /// Releases one particle per physics step, not per frame. Jet must be set before the first
    /// step, since it is used without a null check.
    /// </summary>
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
        // This case needs its own frame time, so it makes a local host before the emitter and runs
        // that one in place of the fixture's.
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
        // At 10 m/s a 0.09 s life ends 0.9 m out, and a particle one step old is 0.1 m out.
        // Finding both ends of that range shows that ages count from the step of emission;
        // particles aged by whole frames would bunch together.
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

        // Three limits meet: 100 asked for, a maximum of 40, and level 0 allowing a quarter of
        // that maximum, which leaves 10.
        p.Emit(100);
        Assert.Equal(10, p.ParticleCount);

        Host.RunSeconds(0.5f);
        // Halfway through a 1 s life, alpha has gone from 1 to 0.5. One decimal is compared
        // because ages advance in whole steps.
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

        // blurAmount stays at 0.2, so the zero below has to come from the component being
        // disabled.
        blur.Enabled = false;
        Host.Step();
        Assert.Equal(0f, Backend.SpeedLines);
    }

    [Fact]
    public void The_frame_counter_averages_real_frames()
    {
        var counter = new FrameRateCounter();
        // 30 frames of 1/60 s fill half a second, giving 60.
        for (var i = 0; i < 30; i++) counter.Tick(1f / 60f);
        Assert.Equal(60, counter.FramesPerSecond);
        // Ten frames of 0.05 s fill another half second, giving 20. An average over both runs
        // would be 40 frames in 1 s, so the earlier frames must have dropped out.
        for (var i = 0; i < 10; i++) counter.Tick(0.05f);
        Assert.Equal(20, counter.FramesPerSecond);
    }

    /// <summary>
    /// Takes the camera count as a function so that it is read at the moment of drawing; a plain
    /// number would be fixed when the overlay is registered.
    /// </summary>
    sealed class RecordingOverlay(List<string> order, Func<int> camerasSoFar) : IScreenOverlay
    {
        public void DrawOverlay() => order.Add($"overlay after {camerasSoFar()} camera");
    }
}
