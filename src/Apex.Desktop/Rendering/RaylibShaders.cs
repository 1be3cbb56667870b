/*
 * Holds the GLSL sources that the renderer compiles at startup. LitVertex feeds LitFragment,
 * PositionVertex feeds DepthFragment for the shadow map that LitFragment later samples, and
 * FarPlaneVertex feeds SkyFragment. LitShader and SkyShader find their uniforms by the names
 * written here, so a rename must be made on both sides: a missing name yields location -1 and its
 * uploads are silently ignored. Names such as vertexPosition, mvp, matModel, matNormal, colDiffuse
 * and texture0 are Raylib's own, which it binds without help. Matrices are used column-vector
 * style, so engine matrices have to be transposed before upload.
 */
namespace Apex.Desktop.Rendering;

/// <summary>GLSL 330 programs: lit surfaces with sun, soft ambient, shadows and fog; the sky; shadow depth.</summary>
static class RaylibShaders
{
    /// <summary>
    /// Passes the world position on because LitFragment measures fog and shadow distance from
    /// viewPos and projects the same point into the light's box. uvTransform holds the offset in xy
    /// and the scale in zw: an untiled render texture arrives as (0, 1, 1, -1), so v = 0.25 becomes
    /// 0.25 * -1 + 1 = 0.75, which turns it upright. The normal takes w = 0 to drop translation,
    /// and matNormal, Raylib's inverse transpose of the model matrix, keeps it perpendicular under
    /// uneven scale. Interpolation shortens normals between vertices, so LitFragment normalizes
    /// again. Meshes without vertex colours get white from Raylib.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragColor = vertexColor;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Sun, sky and ground light, fog, and the sun's shadow from two cascades side by side in one depth map:
    /// the near one up to shadowSplit metres from the camera, the far one fading out over shadowFade. Each
    /// lookup is the hardware's filtered 2x2 comparison; soft shadows take four of them a texel apart near the camera.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int fogOn;
        uniform int shadowOn;
        uniform mat4 lightVP0;
        uniform mat4 lightVP1;
        uniform vec2 shadowOffsets;
        uniform vec2 shadowBiases;
        uniform float shadowSplit;
        uniform vec2 shadowFade;
        uniform vec2 shadowTexel;
        uniform int shadowSoft;
        uniform vec3 viewPos;
        uniform int unlit;
        out vec4 finalColor;

        float sunVisible(vec3 n, float d)
        {
            bool near = d < shadowSplit;
            // Looked up a little off the surface along its normal, so a surface never shades itself.
            vec3 p = ((near ? lightVP0 : lightVP1) * vec4(fragPosition + n * (near ? shadowOffsets.x : shadowOffsets.y), 1.0)).xyz;
            vec2 uv = p.xy * 0.5 + 0.5;
            if (uv.x <= 0.002 || uv.x >= 0.998 || uv.y <= 0.002 || uv.y >= 0.998 || p.z >= 1.0) return 1.0;
            vec3 at = vec3((uv.x + (near ? 0.0 : 1.0)) * 0.5, uv.y, p.z - (near ? shadowBiases.x : shadowBiases.y));
            float lit;
            // Far off a texel is a pixel or less, so only the near cascade is worth softening.
            if (shadowSoft == 1 && near)
                lit = 0.25 * (texture(shadowMap, at + vec3(-shadowTexel.x, -shadowTexel.y, 0.0))
                    + texture(shadowMap, at + vec3(shadowTexel.x, -shadowTexel.y, 0.0))
                    + texture(shadowMap, at + vec3(-shadowTexel.x, shadowTexel.y, 0.0))
                    + texture(shadowMap, at + vec3(shadowTexel.x, shadowTexel.y, 0.0)));
            else
                lit = texture(shadowMap, at);
            return mix(lit, 1.0, smoothstep(shadowFade.x, shadowFade.y, d));
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = base.rgb;
            float d = length(fragPosition - viewPos);
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -sunDir), 0.0);
                // Past the shadow distance nothing is looked up at all.
                float visible = (shadowOn == 1 && diffuse > 0.0 && d < shadowFade.y) ? sunVisible(n, d) : 1.0;
                vec3 hemisphere = mix(groundColor, skyColor, n.y * 0.5 + 0.5) * ambient;
                color = base.rgb * (hemisphere + sunColor * diffuse * visible);
            }
            if (fogOn == 1)
            {
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f * f * (3.0 - 2.0 * f));
            }
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>A quad given in clip space and pinned to the far plane: the sky, shaded only where nothing else was drawn.</summary>
    public const string FarPlaneVertex = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); }
        """;

    /// <summary>Positions only: what the shadow pass needs.</summary>
    public const string PositionVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>The shadow pass writes depth only.</summary>
    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    /// <summary>
    /// Smooths the stair steps of edges in a finished picture (after the well-known FXAA idea): where the
    /// brightness around a pixel changes sharply, it blends along the edge's direction; flat areas are copied
    /// after five lookups.
    /// </summary>
    public const string EdgeSmoothingFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            // The picture lies in its texture as on the screen, so a pixel and its neighbours are read whole, unfiltered.
            ivec2 at = ivec2(gl_FragCoord.xy);
            vec3 m = texelFetch(texture0, at, 0).rgb;
            float lm = luma(m);
            float nw = luma(texelFetch(texture0, at + ivec2(-1, 1), 0).rgb);
            float ne = luma(texelFetch(texture0, at + ivec2(1, 1), 0).rgb);
            float sw = luma(texelFetch(texture0, at + ivec2(-1, -1), 0).rgb);
            float se = luma(texelFetch(texture0, at + ivec2(1, -1), 0).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.04, hi * 0.12)) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec2 uv = gl_FragCoord.xy * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;

    /// <summary>
    /// Subtracts the viewport origin because gl_FragCoord counts across the whole target: with x
    /// 640 and width 640, pixel 960 gives 0.5 * 2 - 1 = 0, the centre. Depth 1 is the far plane in
    /// the engine's clip space as well as OpenGL's, so the engine's inverse needs no depth remap.
    /// Both gradient halves equal skyHorizon at dir.y = 0, which avoids a seam; the lower one
    /// reaches full ground colour at dir.y = -0.25. sunDir points away from the sun, hence the
    /// minus; clamping s at 0 keeps pow defined. Power 900 draws the small disc, power 10 the wide
    /// glow.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform mat4 invViewProjection;
        uniform vec4 viewport;
        uniform vec3 camPos;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 ground;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
            vec4 far = invViewProjection * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(far.xyz / far.w - camPos);
            vec3 c = dir.y > 0.0
                ? mix(skyHorizon, skyTop, pow(dir.y, 0.55))
                : mix(skyHorizon, ground, pow(min(-dir.y * 4.0, 1.0), 0.6));
            float s = max(dot(dir, -sunDir), 0.0);
            c += sunColor * (pow(s, 900.0) * 1.2 + pow(s, 10.0) * 0.18);
            finalColor = vec4(c, 1.0);
        }
        """;
}
