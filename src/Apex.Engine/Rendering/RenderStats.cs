namespace Apex.Engine;

/// <summary>What the last frame drew, for tests, benchmarks and the curious.</summary>
public struct RenderStats
{
    public int Cameras;
    public int DrawCalls;
    public int Triangles;
    public int CulledRenderers;
    public int ShadowCasters;
    public int Particles;
    public int Texts;
}
