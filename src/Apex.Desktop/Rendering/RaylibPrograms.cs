using System.Numerics;
using Apex.Engine;
using Raylib_cs;
using static Apex.Desktop.Rendering.RaylibSpace;

namespace Apex.Desktop.Rendering;

/// <summary>The lit surface shader and the locations of its own uniforms.</summary>
sealed unsafe class LitShader
{
    public readonly Raylib_cs.Shader Shader;
    readonly int sunDir, sunColor, skyColor, groundColor, ambient, fogColor, fogRange, fogOn, viewPos, unlit, uvTransform;
    readonly int shadowOn, lightVP0, lightVP1, shadowOffsets, shadowBiases, shadowSplit, shadowFade, shadowTexel, shadowSoft;
    Vector2 offsets, biases;

    public LitShader(Raylib_cs.Shader shader)
    {
        Shader = shader;
        sunDir = Raylib.GetShaderLocation(shader, "sunDir");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        skyColor = Raylib.GetShaderLocation(shader, "skyColor");
        groundColor = Raylib.GetShaderLocation(shader, "groundColor");
        ambient = Raylib.GetShaderLocation(shader, "ambient");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        fogOn = Raylib.GetShaderLocation(shader, "fogOn");
        viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        unlit = Raylib.GetShaderLocation(shader, "unlit");
        uvTransform = Raylib.GetShaderLocation(shader, "uvTransform");
        shadowOn = Raylib.GetShaderLocation(shader, "shadowOn");
        lightVP0 = Raylib.GetShaderLocation(shader, "lightVP0");
        lightVP1 = Raylib.GetShaderLocation(shader, "lightVP1");
        shadowOffsets = Raylib.GetShaderLocation(shader, "shadowOffsets");
        shadowBiases = Raylib.GetShaderLocation(shader, "shadowBiases");
        shadowSplit = Raylib.GetShaderLocation(shader, "shadowSplit");
        shadowFade = Raylib.GetShaderLocation(shader, "shadowFade");
        shadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
        shadowSoft = Raylib.GetShaderLocation(shader, "shadowSoft");
        // Raylib binds material map 1 to the location in this slot, so the shadow map rides along with every draw.
        var map = Raylib.GetShaderLocation(shader, "shadowMap");
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo + 1] = map;
        // Its own unit from the start: a depth sampler left on texture0's unit would fail every draw before the first shadow.
        Raylib.SetShaderValue(shader, map, 1, ShaderUniformDataType.Int);
        SetUvTransform(new Vector4(0f, 0f, 1f, 1f));
    }

    public void SetFrame(in SceneLighting l)
    {
        Vec3(sunDir, Mathx.Normalized(l.SunDirection));
        Vec3(sunColor, Rgb(l.SunColor));
        Vec3(skyColor, Rgb(l.SkyTop) * 0.5f + Rgb(l.SkyHorizon) * 0.5f);
        Vec3(groundColor, Rgb(l.Ground));
        Raylib.SetShaderValue(Shader, ambient, l.Ambient, ShaderUniformDataType.Float);
        Vec3(fogColor, Rgb(l.FogColor));
    }

    public void SetCamera(Vector3 position, bool fog, float start, float end)
    {
        Vec3(viewPos, position);
        Raylib.SetShaderValue(Shader, fogOn, fog ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, fogRange, new Vector2(start, end), ShaderUniformDataType.Vec2);
    }

    public void SetShadows(bool on) => Raylib.SetShaderValue(Shader, shadowOn, on ? 1 : 0, ShaderUniformDataType.Int);

    /// <summary>
    /// One cascade's box. A lookup steps off the surface by one and a half texels along its normal and
    /// allows one texel of depth, which keeps lit faces clean without lifting shadows off their feet.
    /// </summary>
    public void SetCascade(in ShadowView view, int mapSize, bool soft)
    {
        Raylib.SetShaderValueMatrix(Shader, view.Cascade == 0 ? lightVP0 : lightVP1, ToRaylib(view.ViewProjection));
        var offset = view.Texel * 1.5f;
        var bias = view.Texel / view.DepthRange;
        if (view.Cascade == 0)
        {
            (offsets.X, biases.X) = (offset, bias);
            Raylib.SetShaderValue(Shader, shadowSplit, view.Distance, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, shadowTexel, new Vector2(0.5f / mapSize, 1f / mapSize), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, shadowSoft, soft ? 1 : 0, ShaderUniformDataType.Int);
        }
        else
        {
            (offsets.Y, biases.Y) = (offset, bias);
            Raylib.SetShaderValue(Shader, shadowFade, new Vector2(view.Distance * 0.8f, view.Distance), ShaderUniformDataType.Vec2);
        }
        Raylib.SetShaderValue(Shader, shadowOffsets, offsets, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, shadowBiases, biases, ShaderUniformDataType.Vec2);
    }

    public void SetShadowMap(ref Raylib_cs.Material material, Texture2D map)
    {
        material.Maps[(int)MaterialMapIndex.Albedo + 1].Texture = map;
        SetShadows(map.Id != 0);
    }

    public void SetUnlit(int value) => Raylib.SetShaderValue(Shader, unlit, value, ShaderUniformDataType.Int);

    public void SetUvTransform(Vector4 transform) => Raylib.SetShaderValue(Shader, uvTransform, transform, ShaderUniformDataType.Vec4);

    void Vec3(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
}

/// <summary>The sky gradient shader: works out each pixel's view direction from the inverse view-projection.</summary>
sealed class SkyShader
{
    public readonly Raylib_cs.Shader Shader;
    readonly int inverse, viewport, camPos, top, horizon, ground, sunDir, sunColor;

    public SkyShader()
    {
        Shader = Raylib.LoadShaderFromMemory(RaylibShaders.FarPlaneVertex, RaylibShaders.SkyFragment);
        inverse = Raylib.GetShaderLocation(Shader, "invViewProjection");
        viewport = Raylib.GetShaderLocation(Shader, "viewport");
        camPos = Raylib.GetShaderLocation(Shader, "camPos");
        top = Raylib.GetShaderLocation(Shader, "skyTop");
        horizon = Raylib.GetShaderLocation(Shader, "skyHorizon");
        ground = Raylib.GetShaderLocation(Shader, "ground");
        sunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
    }

    public void Set(in Matrix4x4 inverseViewProjection, (int X, int Y, int W, int H) rect, Vector3 position, in SceneLighting l)
    {
        Raylib.SetShaderValueMatrix(Shader, inverse, ToRaylib(inverseViewProjection));
        Raylib.SetShaderValue(Shader, viewport, new Vector4(rect.X, rect.Y, rect.W, rect.H), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, camPos, position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, top, Rgb(l.SkyTop), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, horizon, Rgb(l.SkyHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ground, Rgb(l.Ground), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunDir, Mathx.Normalized(l.SunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunColor, Rgb(l.SunColor), ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// The sky over the current 3D viewport, behind everything drawn so far: it lies on the far plane, so only
    /// the pixels nothing covered pay for its shading. Draw it after the opaque things and before the glass.
    /// </summary>
    public void DrawBehind()
    {
        Raylib.BeginShaderMode(Shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
    }
}
