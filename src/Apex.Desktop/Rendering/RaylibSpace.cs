using System.Numerics;
using Raylib_cs;
using EngineColor = Apex.Engine.Color;

namespace Apex.Desktop.Rendering;

/// <summary>
/// The one place where the engine's frame meets Raylib's. The engine is left-handed (+z forward) with
/// row-vector matrices and clip depth 0..1; Raylib is right-handed, column-vector, depth -1..1. We keep
/// world coordinates as the engine has them and let the projection do the mirroring: the engine's
/// left-handed projection flips z, and <see cref="Projection"/> only remaps depth. Because the picture is
/// mirrored once relative to OpenGL's convention, front faces (clockwise in the engine) are reversed
/// when indices are uploaded.
/// </summary>
static class RaylibSpace
{
    // z' = 2z - w: depth 0..1 to OpenGL's -1..1.
    static readonly Matrix4x4 DepthToOpenGl = new(
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 2f, 0f,
        0f, 0f, -1f, 1f);

    /// <summary>A row-vector engine matrix as Raylib wants it (its fields are the column-vector layout).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 engine) => Matrix4x4.Transpose(engine);

    public static Matrix4x4 Projection(in Matrix4x4 engineProjection) => ToRaylib(engineProjection * DepthToOpenGl);

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    /// <summary>An OpenGL viewport (bottom-left origin) for a rectangle measured from the top-left.</summary>
    public static (int X, int Y, int Width, int Height) GlViewport(Engine.PixelRect rect, int surfaceHeight) =>
        (rect.X, surfaceHeight - rect.Y - rect.Height, rect.Width, rect.Height);

    public static void Viewport(Engine.PixelRect rect, int surfaceHeight)
    {
        var (x, y, w, h) = GlViewport(rect, surfaceHeight);
        Rlgl.Viewport(x, y, w, h);
    }

    /// <summary>Starts drawing in 3D with the engine's view and projection (ended by Raylib's EndMode3D).</summary>
    public static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        // BeginMode3D saves the 2D matrices and turns depth testing on; its camera's matrices are then replaced by ours.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Projection(projection));
        Rlgl.SetMatrixModelView(ToRaylib(view));
    }
}
