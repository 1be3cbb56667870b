using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// Draws the enabled cameras every frame through a backend. Per camera: its layers only, nothing beyond
/// its reach (its draw distance, or where the fog is full) or outside its view, the version of each
/// <see cref="LodGroup"/> its distance asks for, opaque chunks first, then translucent ones back to front,
/// then particles and 3D texts, then the speed lines of a camera with a <see cref="MotionBlur"/>. After the
/// cameras: the screen overlays (the UI canvas), and the frame counter when it is shown.
/// </summary>
public sealed class SceneRenderer(IRenderBackend backend) : IRuntimeSystem
{
    readonly List<Camera> ordered = [];
    readonly List<IScreenOverlay> overlays = [];
    readonly FrameRateCounter frameRate = new();
    float[] translucentKeys = new float[64];
    Translucent[] translucent = new Translucent[64];
    int translucentCount;
    float[] opaqueKeys = new float[256];
    Opaque[] opaque = new Opaque[256];
    int opaqueCount;
    SceneLighting lighting;

    public IRenderBackend Backend { get; } = backend;

    public bool ShowFrameRate { get; set; }

    public int FramesPerSecond => frameRate.FramesPerSecond;

    public RenderStats LastFrame { get; private set; }

    /// <summary>
    /// Off, each camera draws everything its layers hold, in full detail, wherever it looks, in the order the
    /// renderers came: for measuring what culling saves.
    /// </summary>
    public bool Culling { get; set; } = true;

    /// <summary>Drawn after the 3D picture and the speed lines, in the order added.</summary>
    public IReadOnlyList<IScreenOverlay> Overlays => overlays;

    public void AddOverlay(IScreenOverlay overlay)
    {
        if (!overlays.Contains(overlay)) overlays.Add(overlay);
    }

    public void RemoveOverlay(IScreenOverlay overlay) => overlays.Remove(overlay);

    /// <summary>The renderer installed in the frame loop, if any.</summary>
    public static SceneRenderer? Current => Runtime.GetSystem<SceneRenderer>();

    public void Render()
    {
        frameRate.Tick(GameTime.UnscaledDelta);
        var stats = new RenderStats();
        lighting = CurrentLighting();
        Backend.BeginFrame(lighting);
        SortCameras();
        if (lighting.Shadows) DrawShadows(ref stats);

        foreach (var camera in ordered)
        {
            DrawCamera(camera, ref stats);
            // Right after its own camera, so insets drawn later (the minimap) stay clear of the streaks.
            if (camera.TargetTexture is null && camera.GetComponent<MotionBlur>() is { Amount: > 0f } blur)
                Backend.DrawSpeedLines(blur.Amount, (float)GameTime.UnscaledElapsed);
        }
        Backend.EndCameras();
        foreach (var overlay in overlays) overlay.DrawOverlay();
        if (ShowFrameRate) Backend.DrawFrameRate(frameRate.FramesPerSecond);
        Backend.EndFrame();
        LastFrame = stats;
    }

    /// <summary>The sun, sky and fog as the scene sets them now.</summary>
    public static SceneLighting CurrentLighting()
    {
        var sun = Light.Sun;
        var direction = sun?.Direction ?? Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));
        var color = sun is null ? new Color(1f, 0.96f, 0.88f) : sun.Color * sun.Intensity;
        var shadows = QualitySettings.Current.Shadows && sun is { Shadows: true };
        return new SceneLighting(direction, color, shadows,
            RenderSettings.SkyTopColor, RenderSettings.SkyHorizonColor, RenderSettings.GroundColor, RenderSettings.AmbientIntensity,
            RenderSettings.Fog, RenderSettings.FogColor, RenderSettings.FogStart, RenderSettings.FogEnd);
    }

    /// <summary>
    /// Cameras that draw into textures first, so the screen shows this frame's picture of them; then lowest
    /// depth first. Cameras that tie keep the order they were enabled in.
    /// </summary>
    void SortCameras()
    {
        ordered.Clear();
        foreach (var camera in RenderRegistry.Cameras)
        {
            var at = ordered.Count;
            while (at > 0 && DrawsAfter(ordered[at - 1], camera)) at--;
            ordered.Insert(at, camera);
        }
    }

    static bool DrawsAfter(Camera a, Camera b)
    {
        var aScreen = a.TargetTexture is null;
        var bScreen = b.TargetTexture is null;
        return aScreen != bScreen ? aScreen : a.Depth > b.Depth;
    }

    public CameraView ViewOf(Camera camera)
    {
        var target = camera.TargetTexture;
        var width = target?.Width ?? Backend.SurfaceWidth;
        var height = target?.Height ?? Backend.SurfaceHeight;
        var rect = target is null ? camera.GetPixelRect(width, height) : new PixelRect(0, 0, width, height);
        return new CameraView(camera, rect, width, height, camera.ViewMatrix, camera.GetProjectionMatrix(Camera.Aspect(rect)),
            camera.Transform.Position, camera.EffectiveFarClip);
    }

    /// <summary>
    /// How far a camera sees: its draw distance, and in perspective no farther than where the fog is full,
    /// since anything beyond that shows only as fog.
    /// </summary>
    public static float Reach(in CameraView view, in SceneLighting lighting) =>
        lighting.Fog && !view.Camera.Orthographic ? MathF.Min(view.FarClip, lighting.FogEnd) : view.FarClip;

    void DrawCamera(Camera camera, ref RenderStats stats)
    {
        var view = ViewOf(camera);
        if (view.Rect.Width == 0 || view.Rect.Height == 0) return;
        stats.Cameras++;
        Backend.BeginCamera(view);
        var frustum = new Frustum(view.ViewProjection);
        var reach = Reach(view, lighting);
        translucentCount = 0;
        opaqueCount = 0;
        foreach (var renderer in RenderRegistry.Renderers)
        {
            if ((camera.CullingMask & (1 << renderer.SceneObject.Layer)) == 0) continue;
            var mesh = renderer.Mesh;
            if (mesh is null) continue;
            var bounds = renderer.WorldBounds;
            if (!ShowsVersion(renderer, view.Position) || Culling && !Visible(bounds, view.Position, reach, frustum))
            {
                stats.CulledRenderers++;
                continue;
            }
            var world = renderer.Transform.World;
            var materials = renderer.SharedMaterials;
            var queued = false;
            var chunks = mesh.Chunks;
            for (var c = 0; c < chunks.Count; c++)
            {
                var chunk = chunks[c];
                var chunkBounds = chunks.Count > 1 ? chunk.Bounds.Transformed(world) : bounds;
                // A mesh cut into pieces (a long road) shows only the pieces in view and in reach.
                if (Culling && chunks.Count > 1 && !Visible(chunkBounds, view.Position, reach, frustum)) continue;
                if (chunk.SubMesh >= materials.Length || materials[chunk.SubMesh] is not { } material) continue;
                if (material.IsTranslucent)
                {
                    if (!queued) Queue(renderer, Vector3.DistanceSquared(bounds.Center, view.Position));
                    queued = true;
                    continue;
                }
                QueueOpaque(new Opaque(chunk, material, world), chunkBounds.SqrDistance(view.Position));
            }
        }
        DrawOpaque(ref stats);
        DrawTranslucent(ref stats);
        foreach (var system in RenderRegistry.ParticleSystems)
        {
            if ((camera.CullingMask & (1 << system.SceneObject.Layer)) == 0 || system.ParticleCount == 0) continue;
            stats.Particles += system.ParticleCount;
            Backend.DrawParticles(system, view);
        }
        foreach (var text in RenderRegistry.Texts)
        {
            if ((camera.CullingMask & (1 << text.SceneObject.Layer)) == 0 || text.Text.Length == 0) continue;
            if (Vector3.DistanceSquared(text.Transform.Position, view.Position) > reach * reach) continue;
            stats.Texts++;
            Backend.DrawText(text, view);
        }
        Backend.EndCamera(view);
    }

    static bool Visible(in Bounds bounds, Vector3 eye, float reach, in Frustum frustum) =>
        bounds.SqrDistance(eye) <= reach * reach && frustum.Touches(bounds);

    /// <summary>False for a version of a group other than the one a view from there draws (the most detailed, unculled).</summary>
    bool ShowsVersion(MeshRenderer renderer, Vector3 eye) =>
        renderer.LodGroup is not { } group || (Culling ? group.LevelAt(eye) : 0) == renderer.LodIndex;

    void Draw(MeshChunk chunk, Material material, in Matrix4x4 world, ref RenderStats stats)
    {
        if (chunk.TriangleCount == 0) return;
        stats.DrawCalls++;
        stats.Triangles += chunk.TriangleCount;
        Backend.DrawMesh(chunk, material, world);
    }

    void QueueOpaque(in Opaque draw, float sqrDistance)
    {
        if (opaqueCount == opaque.Length)
        {
            Array.Resize(ref opaque, opaqueCount * 2);
            Array.Resize(ref opaqueKeys, opaqueCount * 2);
        }
        opaqueKeys[opaqueCount] = sqrDistance;
        opaque[opaqueCount++] = draw;
    }

    /// <summary>
    /// Nearest first, so what lies behind a hill or under the road fails the depth test before it is shaded;
    /// without culling, in the order they came.
    /// </summary>
    void DrawOpaque(ref RenderStats stats)
    {
        if (Culling) Array.Sort(opaqueKeys, opaque, 0, opaqueCount);
        for (var i = 0; i < opaqueCount; i++) Draw(opaque[i].Chunk, opaque[i].Material, opaque[i].World, ref stats);
        Array.Clear(opaque, 0, opaqueCount);
    }

    void Queue(MeshRenderer renderer, float sqrDistance)
    {
        if (translucentCount == translucent.Length)
        {
            Array.Resize(ref translucent, translucentCount * 2);
            Array.Resize(ref translucentKeys, translucentCount * 2);
        }
        // Farthest first: sort ascending on the negated distance.
        translucentKeys[translucentCount] = -sqrDistance;
        translucent[translucentCount++] = new Translucent(renderer);
    }

    void DrawTranslucent(ref RenderStats stats)
    {
        Array.Sort(translucentKeys, translucent, 0, translucentCount);
        for (var i = 0; i < translucentCount; i++)
        {
            var renderer = translucent[i].Renderer;
            var world = renderer.Transform.World;
            var materials = renderer.SharedMaterials;
            var chunks = renderer.Mesh!.Chunks;
            for (var c = 0; c < chunks.Count; c++)
                if (chunks[c].SubMesh < materials.Length && materials[chunks[c].SubMesh] is { IsTranslucent: true } material)
                    Draw(chunks[c], material, world, ref stats);
        }
        Array.Clear(translucent, 0, translucentCount);
    }

    /// <summary>
    /// The sun's shadow maps of the frame, fitted to the player's view (see <see cref="SunShadows"/>): in each,
    /// the casters inside its box, in the version the player's view draws.
    /// </summary>
    void DrawShadows(ref RenderStats stats)
    {
        var main = ShadowAnchor();
        var level = QualitySettings.Current;
        if (main is null || level.ShadowMapSize <= 0) return;
        var view = ViewOf(main);
        if (view.Rect.Width == 0 || view.Rect.Height == 0) return;
        for (var cascade = 0; cascade < SunShadows.Cascades; cascade++)
        {
            var shadow = SunShadows.Fit(cascade, view, Light.Sun!.Direction, level.ShadowDistance, level.ShadowMapSize);
            var box = new Frustum(shadow.ViewProjection);
            Backend.BeginShadows(shadow);
            foreach (var renderer in RenderRegistry.Renderers)
            {
                if (!renderer.CastShadows || renderer.Mesh is not { } mesh) continue;
                // The version the player's view draws casts the shadow, so the shadow matches what it falls from.
                if (!ShowsVersion(renderer, view.Position) || !box.Touches(renderer.WorldBounds)) continue;
                stats.ShadowCasters++;
                var world = renderer.Transform.World;
                var materials = renderer.SharedMaterials;
                var chunks = mesh.Chunks;
                for (var c = 0; c < chunks.Count; c++)
                    if (chunks[c].TriangleCount > 0 && chunks[c].SubMesh < materials.Length && materials[chunks[c].SubMesh] is { IsTranslucent: false })
                        Backend.DrawShadowCaster(chunks[c], world);
            }
            Backend.EndShadows();
        }
    }

    /// <summary>
    /// The view the shadows gather around: the main camera when it looks at the screen in perspective, else the
    /// perspective screen camera covering the most of it (not a minimap looking down, not a mirror).
    /// </summary>
    Camera? ShadowAnchor()
    {
        if (Camera.Main is { Orthographic: false, TargetTexture: null } main) return main;
        Camera? best = null;
        var bestArea = 0f;
        foreach (var camera in ordered)
        {
            if (camera.Orthographic || camera.TargetTexture is not null) continue;
            var area = camera.Rect.Width * camera.Rect.Height;
            if (area > bestArea) (best, bestArea) = (camera, area);
        }
        return best;
    }

    readonly record struct Translucent(MeshRenderer Renderer);

    readonly record struct Opaque(MeshChunk Chunk, Material Material, Matrix4x4 World);
}
