/*
 * Turns the scene renderer's calls into Raylib draws. BeginFrame comes first, shadow passes
 * precede the cameras that sample them, and EndFrame closes the frame. Shadow passes fill cascades
 * of one shared depth map; a camera then draws its meshes through one shared surface material,
 * changed before each draw, and holds its sky back until something translucent or its own end
 * calls for it. Opaque meshes must therefore come before glass, particles and text. The current
 * target and the sky and shadow flags live in fields between calls, so Begin and End must pair up
 * and cameras cannot nest.
 */
using System.Numerics;
using System.Text;
using Apex.Engine;
using Raylib_cs;
using static Apex.Desktop.Rendering.RaylibSpace;
using Camera = Apex.Engine.Camera;
using Material = Apex.Engine.Material;

namespace Apex.Desktop.Rendering;

/// <summary>Draws the scene renderer's calls with Raylib: one lit shader, a sky shader and a shadow pass from the sun.</summary>
sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    static readonly Raylib_cs.Color Backdrop = new(24, 28, 36, 255);

    readonly RaylibGpuCache cache = new();
    readonly RaylibSprites sprites;
    readonly LitShader lit;
    readonly Raylib_cs.Shader depthShader;
    readonly SkyShader sky;
    Raylib_cs.Material surface;
    Raylib_cs.Material depthMaterial;
    readonly ShadowAtlas shadowMap = new();
    readonly PictureTarget picture = new();
    SceneLighting lighting;
    bool shadowsThisFrame, castingShadows;
    bool skyPending;
    /// <summary>
    /// Last value uploaded, so an unchanged one is skipped; -1 matches neither 0 nor 1, which
    /// forces the first upload. Code that sets this uniform elsewhere must update the field too.
    /// </summary>
    int unlitState = -1;
    /// <summary>
    /// NaN compares unequal to everything, itself included, so the first mesh uploads its
    /// transform.
    /// </summary>
    Vector4 uvState = new(float.NaN);
    RenderTexture? currentTarget;
    readonly byte[][] frameRateTexts = new byte[1000][];

    public RaylibRenderBackend()
    {
        lit = new LitShader(Raylib.LoadShaderFromMemory(RaylibShaders.LitVertex, RaylibShaders.LitFragment));
        depthShader = Raylib.LoadShaderFromMemory(RaylibShaders.PositionVertex, RaylibShaders.DepthFragment);
        sky = new SkyShader();
        if (!Raylib.IsShaderValid(lit.Shader) || !Raylib.IsShaderValid(depthShader) || !Raylib.IsShaderValid(sky.Shader))
            Log.Error("The lighting shaders did not compile; surfaces are drawn with Raylib's plain shader");
        surface = Raylib.LoadMaterialDefault();
        surface.Shader = lit.Shader;
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        sprites = new RaylibSprites();
    }

    public int SurfaceWidth => Raylib.GetScreenWidth();

    public int SurfaceHeight => Raylib.GetScreenHeight();

    /// <summary>
    /// The GPU texture of an engine texture, for the UI painter. A render texture comes out upside down:
    /// draw it with a negative source height.
    /// </summary>
    public Texture2D TextureOf(Engine.Texture texture) => cache.TextureOf(texture);

    /// <summary>
    /// Shadows start switched off and stay off unless a pass completes, so last frame's map is not
    /// sampled.
    /// </summary>
    public void BeginFrame(in SceneLighting frame)
    {
        lighting = frame;
        shadowsThisFrame = false;
        Raylib.ClearBackground(Backdrop);
        var level = QualitySettings.Current;
        // A level chosen since the start that asks for multisamples smooths edges until the next start brings them.
        picture.BeginFrame(QualitySettings.AntiAliasing, level.EdgeSmoothing || level.AntiAliasing > 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        lit.SetFrame(frame);
        lit.SetShadows(false);
    }

    public void BeginShadows(in ShadowView view)
    {
        var level = QualitySettings.Current;
        // False means there is no map to draw into; the flag then turns this cascade's casters and
        // EndShadows into no-ops.
        castingShadows = shadowMap.Begin(view.Cascade, level.ShadowMapSize);
        if (!castingShadows) return;
        // The light's view and projection arrive already multiplied, so the combined matrix goes
        // in as the projection and the view stays identity.
        Begin3D(Matrix4x4.Identity, view.ViewProjection);
        shadowMap.Viewport(view.Cascade);
        lit.SetCascade(view, level.ShadowMapSize, level.SoftShadows);
    }

    public void DrawShadowCaster(MeshChunk chunk, in Matrix4x4 world)
    {
        if (castingShadows) Raylib.DrawMesh(cache.MeshOf(chunk), depthMaterial, ToRaylib(world));
    }

    public void EndShadows()
    {
        if (!castingShadows) return;
        castingShadows = false;
        // Leaving 3D mode flushes Raylib's batch and restores its matrices, so it comes before the
        // atlas is released.
        Raylib.EndMode3D();
        shadowMap.End();
        shadowsThisFrame = true;
    }

    public void BeginCamera(in CameraView view)
    {
        var camera = view.Camera;
        // Kept for EndCamera, which must close texture mode only if it was opened here.
        currentTarget = camera.TargetTexture;
        if (currentTarget is { } target) Raylib.BeginTextureMode(cache.TargetOf(target));
        else picture.BeginScreenCamera(Backdrop);
        Clear(view);
        Begin3D(view.View, view.Projection);
        Viewport(view.Rect, view.SurfaceHeight);
        // Fog belongs to looking across the land, not down on it from a minimap.
        var fog = lighting.Fog && !camera.Orthographic;
        // Fog is complete by the far clip, hiding the cut, and starts no later than 80% of that
        // distance. With FogStart 280, FogEnd 500 and FarClip 300, it runs from 240 to 300.
        var fogEnd = MathF.Min(lighting.FogEnd, view.FarClip);
        lit.SetCamera(view.Position, fog, MathF.Min(lighting.FogStart, fogEnd * 0.8f), fogEnd);
        lit.SetShadowMap(ref surface, shadowsThisFrame ? shadowMap.Texture : default);
    }

    void Clear(in CameraView view)
    {
        var r = view.Rect;
        var flags = view.Camera.ClearFlags;
        if (flags == CameraClearFlags.Nothing) return;
        // Clearing ignores the viewport but obeys the scissor, so this keeps one camera from
        // wiping another's part of the surface.
        Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
        if (flags == CameraClearFlags.Depth) Gl.ClearDepth();
        else Raylib.ClearBackground(flags == CameraClearFlags.SolidColor ? ToRaylib(view.Camera.BackgroundColor) : ToRaylib(lighting.SkyHorizon));
        Raylib.EndScissorMode();
        if (flags == CameraClearFlags.Skybox)
        {
            // The sky shader turns pixels back into world directions, and its pixel coordinates
            // count from the bottom left, hence GlViewport.
            Matrix4x4.Invert(view.ViewProjection, out var inverse);
            sky.Set(inverse, GlViewport(r, view.SurfaceHeight), view.Position, lighting);
            skyPending = true;
        }
    }

    /// <summary>The camera's sky, once its opaque things are drawn (the first glass, particle or text, or its end, says so).</summary>
    void DrawSkyBehind()
    {
        if (!skyPending) return;
        // Lowered before drawing so that later glass, particles, text and EndCamera do not paint
        // the sky again.
        skyPending = false;
        sky.DrawBehind();
    }

    public void DrawMesh(MeshChunk chunk, Material material, in Matrix4x4 world)
    {
        var mesh = cache.MeshOf(chunk);
        var map = &surface.Maps[(int)MaterialMapIndex.Albedo];
        // Without a texture, white leaves the material colour unchanged when the shader multiplies
        // the two.
        map->Texture = material.MainTexture is { } texture ? cache.TextureOf(texture) : sprites.White;
        map->Color = ToRaylib(material.Color);
        var unlit = material.Shader.IsLit ? 0 : 1;
        if (unlit != unlitState) lit.SetUnlit(unlitState = unlit);
        var uv = new Vector4(material.MainTextureOffset, material.MainTextureScale.X, material.MainTextureScale.Y);
        // A render texture's rows run bottom-up: flip it so it reads like any other texture.
        if (material.MainTexture is RenderTexture) uv = new Vector4(uv.X, 1f - uv.Y, uv.Z, -uv.W);
        if (uv != uvState) lit.SetUvTransform(uvState = uv);
        if (material.IsTranslucent)
        {
            // Glass leaves no depth behind, so a sky drawn after it would cover it. The depth mask
            // goes back on below, or later opaque meshes would stop hiding each other.
            DrawSkyBehind();
            Rlgl.DisableDepthMask();
        }
        Raylib.DrawMesh(mesh, surface, ToRaylib(world));
        if (material.IsTranslucent) Rlgl.EnableDepthMask();
    }

    public void DrawParticles(ParticleSystem system, in CameraView view)
    {
        DrawSkyBehind();
        sprites.DrawParticles(system, view);
    }

    public void DrawText(TextMesh text, in CameraView view)
    {
        DrawSkyBehind();
        sprites.DrawText(text);
    }

    public void EndCamera(in CameraView view)
    {
        // A view with only opaque meshes still owes its sky, which needs this camera's viewport
        // and depth buffer, so it is drawn before 3D mode ends.
        DrawSkyBehind();
        Raylib.EndMode3D();
        if (currentTarget is not null) Raylib.EndTextureMode();
        else Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        currentTarget = null;
    }

    public void EndCameras() => picture.EndCameras();

    public void DrawSpeedLines(float amount, float time) => sprites.DrawSpeedLines(amount, time, SurfaceWidth, SurfaceHeight);

    public void DrawFrameRate(int framesPerSecond)
    {
        // Clamped to 0..999 to index the cache. Each text is built once, with the zero byte
        // Raylib's C string needs, so repeated values allocate nothing.
        var n = Math.Clamp(framesPerSecond, 0, frameRateTexts.Length - 1);
        var text = frameRateTexts[n] ??= Encoding.UTF8.GetBytes($"{n} FPS\0");
        // Top centre, right of the HUD's pause button: the corners hold the race's own labels and standings.
        var x = SurfaceWidth / 2 + SurfaceWidth * 40 / 1280 + 8;
        Raylib.DrawRectangle(x - 8, 6, 104, 30, new Raylib_cs.Color(0, 0, 0, 140));
        var colour = n >= 50 ? new Raylib_cs.Color(120, 230, 120, 255) : n >= 30 ? new Raylib_cs.Color(240, 210, 90, 255) : new Raylib_cs.Color(240, 100, 90, 255);
        fixed (byte* p = text) Raylib.DrawText((sbyte*)p, x, 11, 20, colour);
    }

    public void EndFrame()
    {
        // Raylib batches 2D shapes and text; they must reach the GPU before the picture is
        // finished.
        Rlgl.DrawRenderBatchActive();
        picture.EndFrame();
        cache.EndFrame();
    }

    public void Dispose()
    {
        cache.Dispose();
        sprites.Dispose();
        shadowMap.Dispose();
        picture.Dispose();
        // LitShader and SkyShader have no Dispose, so their programs are released here, while the
        // window's graphics context must still exist.
        Raylib.UnloadShader(lit.Shader);
        Raylib.UnloadShader(depthShader);
        Raylib.UnloadShader(sky.Shader);
    }
}
