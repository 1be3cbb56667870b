using Raylib_cs;

namespace Apex.Desktop.Rendering;

/// <summary>
/// The sun's shadow maps: one depth texture holding the cascades side by side, each a square of the quality
/// level's size, drawn into through a framebuffer with no colour at all.
/// </summary>
sealed class ShadowAtlas : IDisposable
{
    RenderTexture2D target;
    bool failed;

    public int Size { get; private set; }

    /// <summary>The depth texture, set to compare: a lookup answers how lit a point is, filtered over 2x2 texels.</summary>
    public Texture2D Texture => target.Depth;

    /// <summary>Points drawing at one cascade's square, clearing the whole atlas with the first; false where there can be no shadow map.</summary>
    public bool Begin(int cascade, int size)
    {
        if (size != Size && !failed) Create(size);
        if (target.Id == 0) return false;
        Raylib.BeginTextureMode(target);
        if (cascade == 0) Raylib.ClearBackground(Color.White);
        return true;
    }

    /// <summary>The cascade's square; call inside the 3D mode, whose start resets the viewport.</summary>
    public void Viewport(int cascade) => Rlgl.Viewport(cascade * Size, 0, Size, Size);

    public void End() => Raylib.EndTextureMode();

    void Create(int size)
    {
        Dispose();
        if (!Gl.CanCompareDepth)
        {
            failed = true;
            Engine.Log.Error("OpenGL's texture calls were not found; the game is drawn without shadows");
            return;
        }
        Size = size;
        var width = size * Engine.SunShadows.Cascades;
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var depth = Rlgl.LoadTextureDepth(width, size, false);
        Gl.CompareDepth(depth);
        Gl.NoColourBuffers();
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            failed = true;
            Size = 0;
            Engine.Log.Error("The shadow map could not be made; the game is drawn without shadows");
            return;
        }
        var texture = new Texture2D { Id = depth, Width = width, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        target = new RenderTexture2D { Id = fbo, Texture = texture, Depth = texture };
    }

    public void Dispose()
    {
        if (target.Id == 0) return;
        // Raylib deletes the attached depth texture with its framebuffer.
        Rlgl.UnloadFramebuffer(target.Id);
        target = default;
        Size = 0;
    }
}
