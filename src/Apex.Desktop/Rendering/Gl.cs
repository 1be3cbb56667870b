using System.Runtime.InteropServices;
using Raylib_cs;

namespace Apex.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls Raylib has no wrapper for: clearing only depth, texture compare modes for the shadow
/// map, draw-buffer selection, the renderer's name, and multisampled render buffers. Raylib's own functions
/// come from its loader; these are looked up once in the system's OpenGL library.
/// </summary>
static unsafe class Gl
{
    public const uint DepthBufferBit = 0x00000100, ColorBufferBit = 0x00004000;
    public const int Texture2D = 0x0DE1, None = 0, Renderer = 0x1F01;
    public const int TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601, Nearest = 0x2600;
    public const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;
    public const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, Rgba8 = 0x8058, DepthComponent24 = 0x81A6;

    static readonly nint library = Load();
    static readonly delegate* unmanaged<uint, void> clear = (delegate* unmanaged<uint, void>)Core("glClear");
    static readonly delegate* unmanaged<int, uint, void> bindTexture = (delegate* unmanaged<int, uint, void>)Core("glBindTexture");
    static readonly delegate* unmanaged<int, int, int, void> texParameteri = (delegate* unmanaged<int, int, int, void>)Core("glTexParameteri");
    static readonly delegate* unmanaged<int, void> drawBuffer = (delegate* unmanaged<int, void>)Core("glDrawBuffer");
    static readonly delegate* unmanaged<int, void> readBuffer = (delegate* unmanaged<int, void>)Core("glReadBuffer");
    static readonly delegate* unmanaged<int, byte*> getString = (delegate* unmanaged<int, byte*>)Core("glGetString");

    static nint Load()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(name, out var handle) ? handle : 0;
    }

    static nint Core(string name) => library != 0 && NativeLibrary.TryGetExport(library, name, out var address) ? address : 0;

    /// <summary>A function beyond OpenGL 1.1: asked of the driver (needs the window's context), or exported directly on macOS.</summary>
    static nint Extension(string name)
    {
        if (library == 0) return 0;
        var bytes = stackalloc byte[name.Length + 1];
        for (var i = 0; i < name.Length; i++) bytes[i] = (byte)name[i];
        bytes[name.Length] = 0;
        if (OperatingSystem.IsWindows())
            return Core("wglGetProcAddress") is var wgl and not 0 ? ((delegate* unmanaged<byte*, nint>)wgl)(bytes) : 0;
        if (OperatingSystem.IsMacOS()) return Core(name);
        return Core("glXGetProcAddressARB") is var glx and not 0 ? ((delegate* unmanaged<byte*, nint>)glx)(bytes) : 0;
    }

    public static bool CanCompareDepth => bindTexture != null && texParameteri != null && drawBuffer != null && readBuffer != null;

    /// <summary>Clears only the depth buffer (a camera that draws over another without wiping it).</summary>
    public static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        if (clear != null) clear(DepthBufferBit);
    }

    /// <summary>Lets a depth texture answer "lit or not" with the hardware's own 2x2 filtered comparison.</summary>
    public static void CompareDepth(uint texture)
    {
        bindTexture(Texture2D, texture);
        texParameteri(Texture2D, TextureMinFilter, Linear);
        texParameteri(Texture2D, TextureMagFilter, Linear);
        texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        texParameteri(Texture2D, TextureCompareFunc, Lequal);
        bindTexture(Texture2D, 0);
    }

    /// <summary>The bound framebuffer writes and reads no colour: a depth-only target.</summary>
    public static void NoColourBuffers()
    {
        drawBuffer(None);
        readBuffer(None);
    }

    /// <summary>The driver's name for the renderer, such as "llvmpipe (LLVM 15.0.6, 256 bits)"; empty when unknown.</summary>
    public static string RendererName()
    {
        var text = getString == null ? null : getString(Renderer);
        return text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    /// <summary>Multisampled render buffers, looked up once the window's context exists; null where the driver has none.</summary>
    public static MultisampleCalls? Multisample() =>
        Extension("glGenRenderbuffers") is var gen and not 0
        && Extension("glBindRenderbuffer") is var bind and not 0
        && Extension("glRenderbufferStorageMultisample") is var storage and not 0
        && Extension("glFramebufferRenderbuffer") is var attach and not 0
        && Extension("glDeleteRenderbuffers") is var delete and not 0
        && Extension("glBindFramebuffer") is var bindFramebuffer and not 0
        && Extension("glBlitFramebuffer") is var blit and not 0
            ? new MultisampleCalls(gen, bind, storage, attach, delete, bindFramebuffer, blit)
            : null;

    public sealed class MultisampleCalls(nint gen, nint bind, nint storage, nint attach, nint delete, nint bindFramebuffer, nint blit)
    {
        public uint Create(int samples, int format, int width, int height)
        {
            uint id;
            ((delegate* unmanaged<int, uint*, void>)gen)(1, &id);
            ((delegate* unmanaged<int, uint, void>)bind)(Renderbuffer, id);
            ((delegate* unmanaged<int, int, int, int, int, void>)storage)(Renderbuffer, samples, format, width, height);
            ((delegate* unmanaged<int, uint, void>)bind)(Renderbuffer, 0);
            return id;
        }

        /// <summary>Fixes a render buffer to the bound framebuffer.</summary>
        public void Attach(int attachment, uint renderbuffer) =>
            ((delegate* unmanaged<int, int, int, uint, void>)attach)(Framebuffer, attachment, Renderbuffer, renderbuffer);

        public void Delete(uint renderbuffer) => ((delegate* unmanaged<int, uint*, void>)delete)(1, &renderbuffer);

        /// <summary>Averages a multisampled framebuffer's samples into the window's own, pixel for pixel.</summary>
        public void ResolveToScreen(uint framebuffer, int width, int height)
        {
            var bindTo = (delegate* unmanaged<int, uint, void>)bindFramebuffer;
            bindTo(ReadFramebuffer, framebuffer);
            bindTo(DrawFramebuffer, 0);
            ((delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)blit)(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
            bindTo(Framebuffer, 0);
        }
    }
}
