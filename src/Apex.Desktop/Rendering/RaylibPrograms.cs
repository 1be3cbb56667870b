using System.Numerics;
using Apex.Engine;
using Raylib_cs;
using static Apex.Desktop.Rendering.RaylibSpace;

namespace Apex.Desktop.Rendering;

/// <summary>The lit surface shader and the locations of its own uniforms.</summary>
sealed unsafe class LitShader
{
    public readonly Raylib_cs.Shader Shader;
    readonly int sunDir, sunColor, skyColor, groundColor, ambient, fogColor, fogRange, fogOn, shadowOn, shadowTexel, shadowKernel, viewPos, unlit, uvTransform, lightVP;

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
        shadowOn = Raylib.GetShaderLocation(shader, "shadowOn");
        shadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
        shadowKernel = Raylib.GetShaderLocation(shader, "shadowKernel");
        viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        unlit = Raylib.GetShaderLocation(shader, "unlit");
        uvTransform = Raylib.GetShaderLocation(shader, "uvTransform");
        lightVP = Raylib.GetShaderLocation(shader, "lightVP");
        // Raylib binds material map 1 to the location in this slot, so the shadow map rides along with every draw.
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo + 1] = Raylib.GetShaderLocation(shader, "shadowMap");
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

    /// <summary>Shadows on or off; <paramref name="soft"/> filters nine samples of the shadow map instead of one.</summary>
    public void SetShadows(bool on, in Matrix4x4 viewProjection, float texel, bool soft)
    {
        Raylib.SetShaderValue(Shader, shadowOn, on ? 1 : 0, ShaderUniformDataType.Int);
        if (!on) return;
        Raylib.SetShaderValueMatrix(Shader, lightVP, ToRaylib(viewProjection));
        Raylib.SetShaderValue(Shader, shadowTexel, texel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, shadowKernel, soft ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void SetShadowMap(ref Raylib_cs.Material material, Texture2D map)
    {
        material.Maps[(int)MaterialMapIndex.Albedo + 1].Texture = map;
        if (map.Id == 0) Raylib.SetShaderValue(Shader, shadowOn, 0, ShaderUniformDataType.Int);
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
