using System.Runtime.InteropServices;
using Raylib_cs;

namespace Apex.Desktop.Rendering;

/// <summary>Clears only the depth buffer, which Raylib has no call for (a camera that draws over another without wiping it).</summary>
static unsafe class GlDepth
{
    const uint DepthBufferBit = 0x00000100;
    static delegate* unmanaged<uint, void> glClear;
    static bool looked;

    public static void Clear()
    {
        Rlgl.DrawRenderBatchActive();
        if (!looked)
        {
            looked = true;
            var name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glClear", out var address))
                glClear = (delegate* unmanaged<uint, void>)address;
            else Engine.Log.Warning("OpenGL's glClear was not found; cameras that clear only depth draw over what is there");
        }
        if (glClear != null) glClear(DepthBufferBit);
    }
}
