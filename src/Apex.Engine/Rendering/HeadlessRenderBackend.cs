using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// The renderer's twin without a window: draws nothing, but notes what it was asked to draw in this frame,
/// so tests can check visibility, order and quality effects.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    /// <summary>One chunk drawn, where and with which material.</summary>
    public readonly record struct DrawRecord(Camera Camera, MeshChunk Chunk, Material Material, Vector3 Position);

    Camera? current;

    /// <summary>The screen's size, as <see cref="Screen"/> has it.</summary>
    public int SurfaceWidth => Screen.Width;

    public int SurfaceHeight => Screen.Height;

    public List<DrawRecord> Draws { get; } = [];

    public List<CameraView> Views { get; } = [];

    public int ShadowCasters { get; private set; }

    /// <summary>The sun's views of this frame's shadow maps, nearest cascade first.</summary>
    public List<ShadowView> Shadows { get; } = [];

    public float SpeedLines { get; private set; }

    public int? FrameRateShown { get; private set; }

    public void BeginFrame(in SceneLighting lighting)
    {
        Draws.Clear();
        Views.Clear();
        ShadowCasters = 0;
        Shadows.Clear();
        SpeedLines = 0f;
        FrameRateShown = null;
    }

    public void BeginShadows(in ShadowView view) => Shadows.Add(view);

    public void DrawShadowCaster(MeshChunk chunk, in Matrix4x4 world) => ShadowCasters++;

    public void EndShadows() { }

    public void BeginCamera(in CameraView view)
    {
        current = view.Camera;
        Views.Add(view);
    }

    public void DrawMesh(MeshChunk chunk, Material material, in Matrix4x4 world) =>
        Draws.Add(new DrawRecord(current!, chunk, material, world.Translation));

    public void DrawParticles(ParticleSystem system, in CameraView view) { }

    public void DrawText(TextMesh text, in CameraView view) { }

    public void EndCamera(in CameraView view) => current = null;

    public void EndCameras() { }

    public void DrawSpeedLines(float amount, float time) => SpeedLines = amount;

    public void DrawFrameRate(int framesPerSecond) => FrameRateShown = framesPerSecond;

    public void EndFrame() { }
}
