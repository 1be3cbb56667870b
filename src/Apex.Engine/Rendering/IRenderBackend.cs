using System.Numerics;

namespace Apex.Engine;

/// <summary>The light of one frame: the sun, the sky gradient, the ambient term and the fog.</summary>
public readonly record struct SceneLighting(
    Vector3 SunDirection, Color SunColor, bool Shadows,
    Color SkyTop, Color SkyHorizon, Color Ground, float Ambient,
    bool Fog, Color FogColor, float FogStart, float FogEnd);

/// <summary>What one camera sees this frame, worked out by the scene renderer for the backend.</summary>
public readonly record struct CameraView(
    Camera Camera, PixelRect Rect, int SurfaceWidth, int SurfaceHeight,
    Matrix4x4 View, Matrix4x4 Projection, Vector3 Position, float FarClip)
{
    public Matrix4x4 ViewProjection => View * Projection;
}

/// <summary>
/// One of the sun's shadow maps: everything inside its box casts onto what lies below. It shades what the
/// camera sees out to <paramref name="Distance"/> metres (cascade 0 the nearest stretch); a texel covers
/// <paramref name="Texel"/> metres, and the box is <paramref name="DepthRange"/> metres deep along the sun.
/// </summary>
public readonly record struct ShadowView(Matrix4x4 ViewProjection, int Cascade, float Distance, float Texel, float DepthRange);

/// <summary>
/// Draws what the scene renderer hands over. The renderer decides what is seen and in which order
/// (cameras by depth; opaque, then translucent back to front, then particles and texts; speed lines;
/// the screen overlays; the frame counter); a backend only turns those calls into pixels.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Size of the screen in pixels.</summary>
    int SurfaceWidth { get; }
    int SurfaceHeight { get; }

    void BeginFrame(in SceneLighting lighting);

    /// <summary>The shadow casters of one cascade follow, drawn from the sun; cascade 0 comes first in a frame.</summary>
    void BeginShadows(in ShadowView view);
    void DrawShadowCaster(MeshChunk chunk, in Matrix4x4 world);
    void EndShadows();

    /// <summary>Points drawing at the camera's target and rectangle and clears it as the camera asks.</summary>
    void BeginCamera(in CameraView view);

    /// <summary>One chunk with its material; translucent ones arrive after the opaque ones, farthest first.</summary>
    void DrawMesh(MeshChunk chunk, Material material, in Matrix4x4 world);
    void DrawParticles(ParticleSystem system, in CameraView view);
    void DrawText(TextMesh text, in CameraView view);
    void EndCamera(in CameraView view);

    /// <summary>Every camera has drawn; the speed lines are done and the screen overlays follow.</summary>
    void EndCameras();

    /// <summary>Streaks over the screen for a speed effect, <paramref name="amount"/> 0 to 1.</summary>
    void DrawSpeedLines(float amount, float time);
    void DrawFrameRate(int framesPerSecond);
    void EndFrame();
}

/// <summary>Something drawn on the screen after the 3D picture, such as the UI canvas.</summary>
public interface IScreenOverlay
{
    void DrawOverlay();
}
