/*
 * Times one scene drawn two ways: by the engine through Runtime.Frame, and by PlainFrame's direct
 * Raylib calls. Run opens the window, builds the canvas, the BenchScene and the PlainFrame, warms
 * both paths up, times them in alternating blocks and then counts the bytes the engine path
 * allocates. Both paths pose the same BenchScene from one frame counter and paint the same canvas,
 * so a change to the scene reaches both. OpenWindow comes before everything that touches the GPU;
 * it and Metric also serve the track bench.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Apex.Engine;
using Raylib_cs;
using static Apex.Desktop.Rendering.RaylibSpace;
using Camera = Apex.Engine.Camera;
using Color = Apex.Engine.Color;
using Material = Apex.Engine.Material;
using Mesh = Apex.Engine.Mesh;
using Transform = Apex.Engine.Transform;

namespace Apex.Desktop.Rendering;

/// <summary>
/// `--bench render`: the frame cost of a 20,000-triangle scene (six moving models, a translucent one, the
/// minimap inset, a HUD-sized screen canvas, sun shadows) through the scene renderer, and of the same
/// meshes drawn with plain Raylib calls and the same canvas, measured in alternating blocks in one run.
/// Prints METRIC lines.
/// </summary>
static unsafe class RenderBench
{
    const int Movers = 6;
    /// <summary>
    /// Untimed frames for each path, so that JIT compilation and first uploads stay out of the
    /// figures.
    /// </summary>
    const int WarmUpFrames = 120;
    /// <summary>
    /// Ten blocks of 60 frames give 600 timed frames for each path.
    /// </summary>
    const int Blocks = 10;
    const int FramesPerBlock = 60;
    /// <summary>
    /// The scene advances by this fixed step rather than by measured time, so every run goes
    /// through the same poses however fast it draws.
    /// </summary>
    const float FrameTime = 1f / 60f;

    public static int Run()
    {
        if (OpenWindow("Apex Moto render bench") is not { } window) return 1;
        var (backend, renderer) = window;
        DesktopUi.Install(backend);
        UiSystem.Ensure();
        HudCanvas();
        var scene = new BenchScene();
        // Built after the scene, because its constructor uploads the scene's meshes and copies
        // their colours.
        var plain = new PlainFrame(scene);

        // Both local functions advance this one counter, so the motion runs on without a jump when
        // the blocks change over.
        var frame = 0;
        // Begins and ends the drawing itself, since Runtime.Frame runs between the two;
        // PlainFrame.Draw holds its own pair, which keeps the buffer swap in both timings.
        void EngineFrame()
        {
            scene.Pose(frame++ * FrameTime);
            Raylib.BeginDrawing();
            Runtime.Frame(FrameTime);
            Raylib.EndDrawing();
        }
        void PlainRaylibFrame() => plain.Draw(frame++ * FrameTime);

        for (var i = 0; i < WarmUpFrames; i++) { EngineFrame(); PlainRaylibFrame(); }
        double engineSeconds = 0, plainSeconds = 0;
        var clock = new Stopwatch();
        // Short alternating blocks spread slow changes, such as the processor's clock or heat,
        // over both totals instead of charging them to whichever path ran last.
        for (var block = 0; block < Blocks; block++)
        {
            clock.Restart();
            for (var i = 0; i < FramesPerBlock; i++) EngineFrame();
            engineSeconds += clock.Elapsed.TotalSeconds;
            clock.Restart();
            for (var i = 0; i < FramesPerBlock; i++) PlainRaylibFrame();
            plainSeconds += clock.Elapsed.TotalSeconds;
        }
        // Allocation is counted in 300 engine frames of its own, after the timing. The counter
        // sees this thread only, so work on other threads does not show in the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < FramesPerBlock * 5; i++) EngineFrame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var frames = Blocks * FramesPerBlock;
        var engineMs = engineSeconds * 1000.0 / frames;
        var plainMs = plainSeconds * 1000.0 / frames;
        Metric("render.frame.ms", engineMs, "ms");
        Metric("render.plain.frame.ms", plainMs, "ms");
        // A ratio of 1.25 means that the engine's frame takes a quarter longer than the plain one.
        Metric("render.overhead", engineMs / plainMs, "ratio");
        Metric("render.frame.alloc", (double)allocated / (FramesPerBlock * 5), "bytes");
        Metric("render.scene.triangles", scene.Triangles, "triangles");
        // LastFrame describes an engine frame, as the allocation loop above ended with one.
        Metric("render.frame.drawcalls", renderer.LastFrame.DrawCalls, "calls");

        // Order matters: the canvas painter gets its textures from the backend, so it goes before
        // it, and the window closes last because releasing GPU objects needs its context.
        plain.Dispose();
        DesktopUi.Shutdown();
        backend.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// The window a window bench draws in, opened as the game opens its own but without vsync so frames run
    /// as fast as they can, with the scene renderer installed at the quality level the game starts at on this
    /// machine (APEX_BENCH_QUALITY=0, 1 or 2 chooses another); null if it failed.
    /// </summary>
    internal static (RaylibRenderBackend Backend, SceneRenderer Renderer)? OpenWindow(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("apex-moto: the bench window could not be opened");
            return null;
        }
        // Zero lifts Raylib's frame cap, which would otherwise add waiting time to each frame.
        Raylib.SetTargetFPS(0);
        Runtime.Reset(1);
        var chosen = Environment.GetEnvironmentVariable("APEX_BENCH_QUALITY");
        // An unset or non-numeric variable falls back to the level for this machine's graphics
        // memory. That is looked up from the GL renderer's name, which is why the window has to be
        // open by now.
        QualitySettings.SetQualityLevel(int.TryParse(chosen, out var level)
            ? level
            : Apex.MenuManager.GraphicLevelFor(SystemInfo.GraphicsMemoryFor(Gl.RendererName())));
        // Reports the level read back from the settings rather than the text asked for, so the
        // output tells what was really measured.
        Metric("render.quality", QualitySettings.GetQualityLevel(), "level");
        RenderSettings.Reset();
        var backend = new RaylibRenderBackend();
        var renderer = new SceneRenderer(backend);
        Runtime.AddSystem(renderer);
        return (backend, renderer);
    }

    /// <summary>
    /// The invariant culture keeps a decimal point on every machine, and at most three decimals are
    /// written: 1.23456 becomes 1.235 and 2 stays 2.
    /// </summary>
    internal static void Metric(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"METRIC {name} {value:0.###} {unit}"));

    /// <summary>Ground, six spheres circling and bobbing, a glass sphere in front, the sun, the main camera and a minimap camera.</summary>
    sealed class BenchScene
    {
        /// <summary>
        /// The ground comes first, then the movers; the plain path draws them in this order and
        /// uses this list for its shadow casters.
        /// </summary>
        public readonly List<MeshRenderer> Opaque = [];
        public readonly MeshRenderer Glass;
        public readonly Camera Main;
        public readonly Camera Minimap;
        public readonly Light Sun;
        readonly Transform[] movers = new Transform[Movers];

        public BenchScene()
        {
            Sun = new SceneObject("Sun").AddComponent<Light>();
            Sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
            Opaque.Add(Model("Ground", Shapes.Plane(200f, 200f, 20), Material.Lit(Color.FromHex(0x5C6858))));
            // One mesh serves all six movers; only their materials and transforms differ.
            var sphere = Shapes.Sphere(1f, 48, 32);
            for (var i = 0; i < Movers; i++)
            {
                // The divisor is Movers minus one, so the colours run from the first to the second
                // exactly; change it along with Movers.
                var model = Model("Mover " + i, sphere, Material.Lit(Color.Lerp(Color.FromHex(0xE8702A), Color.FromHex(0x3F88C5), i / 5f)));
                movers[i] = model.Transform;
                Opaque.Add(model);
            }
            Glass = Model("Glass", Shapes.Sphere(1.5f, 24, 16), Material.Translucent(Color.FromHex(0x7FD3F7, 0.35f)));
            // Stands between the main camera at z -22 and the circle of movers, so blending over
            // other models is part of the cost.
            Glass.Transform.Position = new Vector3(0f, 1.5f, -8f);

            var main = new SceneObject("Main Camera") { Tag = "MainCamera" };
            main.Transform.Position = new Vector3(0f, 7f, -22f);
            main.Transform.LookAt(new Vector3(0f, 1f, 0f));
            Main = main.AddComponent<Camera>();
            var mini = new SceneObject("Minimap Camera");
            mini.Transform.Position = new Vector3(0f, 60f, 0f);
            mini.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
            Minimap = mini.AddComponent<Camera>();
            Minimap.Orthographic = true;
            Minimap.OrthographicSize = 20f;
            Minimap.Depth = 1f;
            Minimap.ClearFlags = CameraClearFlags.SolidColor;
            // Fractions of the screen: at 1280x720 this is about 256 by 256 pixels, a square
            // inset.
            Minimap.Rect = new ViewportRect(0.77f, 0.035f, 0.2f, 0.355f);
            Pose(0f);
        }

        /// <summary>
        /// Counts the shared sphere once per mover, as it is drawn. Shadow and minimap passes draw
        /// triangles again but are not added.
        /// </summary>
        public int Triangles => Opaque.Sum(r => r.Mesh!.TriangleCount) + Glass.Mesh!.TriangleCount;

        /// <summary>
        /// Sets every mover from the time alone, with no state carried over, so either path may
        /// call it in any order. The movers stand 60 degrees apart on a circle of radius 8: at t 0
        /// mover 1 is at x 4, z 6.93 and height 1.62.
        /// </summary>
        public void Pose(float t)
        {
            for (var i = 0; i < Movers; i++)
            {
                var angle = t * 0.6f + i * MathF.Tau / Movers;
                movers[i].LocalPosition = new Vector3(MathF.Cos(angle) * 8f, 1.2f + 0.5f * MathF.Sin(t * 2f + i), MathF.Sin(angle) * 8f);
                movers[i].LocalRotation = Rotation.Euler(0f, angle * Mathx.Rad2Deg, 0f);
            }
        }

        static MeshRenderer Model(string name, Mesh mesh, Material material)
        {
            var o = new SceneObject(name);
            o.AddComponent<MeshFilter>().Mesh = mesh;
            var renderer = o.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            return renderer;
        }
    }

    /// <summary>A race HUD's worth of canvas: three dozen rounded panels and two dozen outlined labels.</summary>
    static void HudCanvas()
    {
        var canvas = Ui.Canvas("Bench HUD");
        for (var i = 0; i < 36; i++)
        {
            var panel = Ui.Panel(canvas.Transform, "Panel " + i, new Color(0.05f, 0.06f, 0.1f, 0.65f), 8f, new Vector2(140f, 36f));
            // Six columns by six rows, the integer division giving the row: panel 7 is in column
            // 1, row 1, at (170, 65).
            panel.rectTransform.Place(new Vector2(0f, 0f), new Vector2(140f, 36f), new Vector2(20f + i % 6 * 150f, 20f + i / 6 * 45f), Vector2.Zero);
        }
        for (var i = 0; i < 24; i++)
        {
            var label = Ui.Label(canvas.Transform, $"LAP {i % 3 + 1}/3  POS {i % 8 + 1}", 22f, TextAnchor.MiddleLeft, bold: i % 2 == 0);
            // Anchored at the top left, so rows go down with negative y: label 5 lands at (328,
            // -58).
            label.rectTransform.Place(new Vector2(0f, 1f), new Vector2(280f, 28f), new Vector2(28f + i % 4 * 300f, -30f - i / 4 * 28f), new Vector2(0f, 1f));
            label.outlineColor = Color.Black;
            label.outlineWidth = 2f;
        }
    }

    /// <summary>The same frame written straight against Raylib: shadow pass, sky, lit meshes, glass, minimap, HUD.</summary>
    sealed class PlainFrame : IDisposable
    {
        readonly BenchScene scene;
        readonly LitShader lit = new(Raylib.LoadShaderFromMemory(RaylibShaders.LitVertex, RaylibShaders.LitFragment));
        readonly SkyShader sky = new();
        readonly Raylib_cs.Shader depthShader = Raylib.LoadShaderFromMemory(RaylibShaders.PositionVertex, RaylibShaders.DepthFragment);
        readonly ShadowAtlas shadowMap = new();
        readonly PictureTarget picture = new();
        /// <summary>
        /// Mesh and colour are copies made at construction, but the transform is the live object,
        /// so Pose moves these models too.
        /// </summary>
        readonly (Raylib_cs.Mesh Mesh, Transform Transform, Raylib_cs.Color Color)[] opaque;
        readonly Raylib_cs.Mesh glass;
        readonly Raylib_cs.Color glassColor;
        /// <summary>
        /// Not readonly, because its shader is assigned in the constructor and SetShadowMap takes
        /// it by ref.
        /// </summary>
        Raylib_cs.Material surface = Raylib.LoadMaterialDefault();
        Raylib_cs.Material depth = Raylib.LoadMaterialDefault();
        readonly Texture2D white = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        public PlainFrame(BenchScene scene)
        {
            this.scene = scene;
            surface.Shader = lit.Shader;
            depth.Shader = depthShader;
            // Uploads only the first chunk of each mesh, so a shape added to the scene has to fit
            // in one chunk for both paths to draw the same triangles.
            opaque = [.. scene.Opaque.Select(r => (RaylibGpuCache.CreateMesh(r.Mesh!.Chunks[0]), r.Transform, ToRaylib(r.SharedMaterial!.Color)))];
            glass = RaylibGpuCache.CreateMesh(scene.Glass.Mesh!.Chunks[0]);
            glassColor = ToRaylib(scene.Glass.SharedMaterial!.Color);
        }

        /// <summary>
        /// Draws one whole frame in a fixed order: shadow cascades, main view, minimap, canvas. The
        /// shadow pass switches render targets, so it has to be over before the picture's target is
        /// bound.
        /// </summary>
        public void Draw(float t)
        {
            scene.Pose(t);
            var sun = scene.Sun;
            var main = scene.Main;
            var lighting = SceneRenderer.CurrentLighting();
            var level = QualitySettings.Current;
            var w = Raylib.GetScreenWidth();
            var h = Raylib.GetScreenHeight();
            var full = new PixelRect(0, 0, w, h);
            var mainView = new CameraView(main, full, w, h, main.ViewMatrix, main.GetProjectionMatrix(Camera.Aspect(full)), main.Transform.Position, main.EffectiveFarClip);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            picture.BeginFrame(QualitySettings.AntiAliasing, level.EdgeSmoothing || level.AntiAliasing > 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            lit.SetFrame(lighting);
            // Has to start at cascade 0, since that call clears the atlas for all of them.
            for (var cascade = 0; cascade < SunShadows.Cascades; cascade++)
            {
                var shadow = SunShadows.Fit(cascade, mainView, sun.Direction, level.ShadowDistance, level.ShadowMapSize);
                shadowMap.Begin(cascade, level.ShadowMapSize);
                // The fitted matrix already holds view and projection together, hence the identity
                // as view.
                Begin3D(Matrix4x4.Identity, shadow.ViewProjection);
                shadowMap.Viewport(cascade);
                // Only the opaque list is drawn here, so the glass casts no shadow.
                foreach (var (mesh, transform, _) in opaque) Raylib.DrawMesh(mesh, depth, ToRaylib(transform.World));
                Raylib.EndMode3D();
                shadowMap.End();
                lit.SetCascade(shadow, level.ShadowMapSize, level.SoftShadows);
            }

            var view = main.ViewMatrix;
            var projection = main.GetProjectionMatrix(Camera.Aspect(full));
            // System.Numerics multiplies row vectors, so the view stands before the projection.
            Matrix4x4.Invert(view * projection, out var inverse);
            sky.Set(inverse, GlViewport(full, h), main.Transform.Position, lighting);
            picture.BeginScreenCamera(Raylib_cs.Color.Black);
            Begin3D(view, projection);
            // Fog ends no later than the far clip, so geometry has faded out by the distance where
            // it is cut off.
            lit.SetCamera(main.Transform.Position, true, lighting.FogStart, MathF.Min(lighting.FogEnd, main.EffectiveFarClip));
            lit.SetShadowMap(ref surface, shadowMap.Texture);
            DrawAll(sky);
            Raylib.EndMode3D();

            var mini = scene.Minimap;
            var rect = mini.GetPixelRect(w, h);
            // The scissor confines the clear to the inset. Raylib clears depth along with colour,
            // so the main view's depth cannot hide the minimap.
            Raylib.BeginScissorMode(rect.X, rect.Y, rect.Width, rect.Height);
            Raylib.ClearBackground(ToRaylib(mini.BackgroundColor));
            Raylib.EndScissorMode();
            Begin3D(mini.ViewMatrix, mini.GetProjectionMatrix(Camera.Aspect(rect)));
            // Set after Begin3D, since starting the 3D mode resets the viewport.
            Viewport(rect, h);
            lit.SetCamera(mini.Transform.Position, false, 0f, 1f);
            // No sky here: the inset has just been cleared to its solid background colour.
            DrawAll(null);
            Raylib.EndMode3D();
            // Back to the whole target, or the canvas would be squeezed into the inset.
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            picture.EndCameras();
            UiSystem.Paint();
            // Sends the canvas's batched quads out while the picture's frame is still open.
            Rlgl.DrawRenderBatchActive();
            picture.EndFrame();
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Opaque models first, then the sky behind them, then the glass, which blends with what is
        /// already there and so must come last.
        /// </summary>
        void DrawAll(SkyShader? skyBehind)
        {
            // Points into native memory that Raylib allocated, so it needs no pinning; writing the
            // colour through it changes the material for the next DrawMesh.
            var map = &surface.Maps[(int)MaterialMapIndex.Albedo];
            map->Texture = white;
            foreach (var (mesh, transform, color) in opaque)
            {
                map->Color = color;
                Raylib.DrawMesh(mesh, surface, ToRaylib(transform.World));
            }
            skyBehind?.DrawBehind();
            map->Color = glassColor;
            // The glass is still hidden by nearer models but writes no depth of its own.
            Rlgl.DisableDepthMask();
            Raylib.DrawMesh(glass, surface, ToRaylib(scene.Glass.Transform.World));
            Rlgl.EnableDepthMask();
        }

        /// <summary>
        /// Has to run while the window is open; the white texture is left out because it is
        /// Raylib's own.
        /// </summary>
        public void Dispose()
        {
            foreach (var (mesh, _, _) in opaque) Raylib.UnloadMesh(mesh);
            Raylib.UnloadMesh(glass);
            shadowMap.Dispose();
            picture.Dispose();
            Raylib.UnloadShader(lit.Shader);
            Raylib.UnloadShader(sky.Shader);
            Raylib.UnloadShader(depthShader);
        }
    }
}
