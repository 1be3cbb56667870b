using System.Numerics;
using Raylib_cs;

namespace Apex.Desktop.Rendering;

/// <summary>
/// Where the screen's 3D picture is drawn, by the quality level's anti-aliasing. With multisamples it goes
/// into a multisampled framebuffer, HUD and all, averaged onto the screen at the end of the frame. With edge
/// smoothing it goes into a plain texture that a smoothing pass copies to the screen before the HUD, so
/// labels stay crisp. With neither it goes straight to the screen. The window itself never multisamples,
/// so the choice can follow the level without opening a new window.
/// </summary>
sealed unsafe class PictureTarget : IDisposable
{
    enum Mode { Direct, Multisampled, Smoothed }

    Gl.MultisampleCalls? multisample = Gl.Multisample();
    readonly Raylib_cs.Shader smoothing = Raylib.LoadShaderFromMemory(null, RaylibShaders.EdgeSmoothingFragment);
    readonly int texelLocation;
    Mode mode, built;
    int width, height, samples;
    RenderTexture2D target;
    uint colourBuffer, depthBuffer;
    bool drawing, resolved;

    public PictureTarget()
    {
        texelLocation = Raylib.GetShaderLocation(smoothing, "texel");
        if (multisample is null) Engine.Log.Warning("Multisampled framebuffers are not available; the picture is smoothed instead");
    }

    /// <summary>A new frame: the quality level's anti-aliasing decides where its picture goes.</summary>
    public void BeginFrame(int antiAliasing, bool edgeSmoothing, int surfaceWidth, int surfaceHeight)
    {
        drawing = resolved = false;
        var wanted = antiAliasing > 1 && multisample is not null ? Mode.Multisampled
            : antiAliasing > 1 || edgeSmoothing ? Mode.Smoothed : Mode.Direct;
        if (wanted != built || surfaceWidth != width || surfaceHeight != height || wanted == Mode.Multisampled && antiAliasing != samples)
            Build(wanted, surfaceWidth, surfaceHeight, antiAliasing);
        mode = built;
    }

    /// <summary>A camera starts drawing on the screen: into the picture, also after a camera that drew into a texture.</summary>
    public void BeginScreenCamera(Color backdrop)
    {
        if (mode == Mode.Direct || resolved) return;
        Raylib.BeginTextureMode(target);
        if (!drawing) Raylib.ClearBackground(backdrop);
        drawing = true;
    }

    /// <summary>The cameras are done: a smoothed picture goes to the screen now, under the HUD.</summary>
    public void EndCameras()
    {
        if (mode != Mode.Smoothed || !drawing) return;
        Raylib.EndTextureMode();
        Raylib.SetShaderValue(smoothing, texelLocation, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(smoothing);
        // Render textures come out upside down: a negative source height turns them the right way up.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        resolved = true;
    }

    /// <summary>The frame is done: a multisampled picture, HUD and all, is averaged onto the screen.</summary>
    public void EndFrame()
    {
        if (mode != Mode.Multisampled || !drawing) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        multisample!.ResolveToScreen(target.Id, width, height);
        resolved = true;
    }

    void Build(Mode wanted, int w, int h, int sampleCount)
    {
        Release();
        (width, height, samples) = (w, h, sampleCount);
        built = wanted;
        if (wanted == Mode.Smoothed)
        {
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        else if (wanted == Mode.Multisampled)
        {
            var fbo = Rlgl.LoadFramebuffer();
            Rlgl.EnableFramebuffer(fbo);
            colourBuffer = multisample!.Create(sampleCount, Gl.Rgba8, w, h);
            depthBuffer = multisample.Create(sampleCount, Gl.DepthComponent24, w, h);
            multisample.Attach(Gl.ColorAttachment0, colourBuffer);
            multisample.Attach(Gl.DepthAttachment, depthBuffer);
            Rlgl.DisableFramebuffer();
            if (!Rlgl.FramebufferComplete(fbo))
            {
                Engine.Log.Warning($"A {sampleCount}x multisampled picture could not be made; it is smoothed instead");
                Rlgl.UnloadFramebuffer(fbo);
                multisample.Delete(colourBuffer);
                (colourBuffer, depthBuffer, multisample) = (0, 0, null);
                Build(Mode.Smoothed, w, h, sampleCount);
                return;
            }
            // Raylib's texture mode needs only the size of the target it binds.
            target = new RenderTexture2D { Id = fbo, Texture = new Texture2D { Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } };
        }
    }

    void Release()
    {
        if (built == Mode.Smoothed) Raylib.UnloadRenderTexture(target);
        else if (built == Mode.Multisampled)
        {
            // Raylib deletes the depth buffer with its framebuffer.
            Rlgl.UnloadFramebuffer(target.Id);
            multisample!.Delete(colourBuffer);
        }
        target = default;
        built = Mode.Direct;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(smoothing);
    }
}
