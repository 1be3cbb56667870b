namespace Apex.Desktop.Rendering;

/// <summary>GLSL 330 programs: lit surfaces with sun, soft ambient, shadows and fog; the sky; shadow depth.</summary>
static class RaylibShaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragLight;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragColor = vertexColor;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragLight = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragLight;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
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
        uniform float shadowTexel;
        uniform int shadowKernel;
        uniform vec3 viewPos;
        uniform int unlit;
        out vec4 finalColor;

        float unpackDepth(vec4 c) { return dot(c.rgb, vec3(1.0, 1.0 / 255.0, 1.0 / 65025.0)); }

        float sunVisible(vec3 n)
        {
            vec3 p = fragLight.xyz / fragLight.w;
            vec2 uv = p.xy * 0.5 + 0.5;
            if (uv.x <= 0.0 || uv.x >= 1.0 || uv.y <= 0.0 || uv.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = 0.0008 + 0.002 * (1.0 - clamp(dot(n, -sunDir), 0.0, 1.0));
            float lit = 0.0;
            for (int x = -shadowKernel; x <= shadowKernel; x++)
                for (int y = -shadowKernel; y <= shadowKernel; y++)
                    lit += (p.z - bias <= unpackDepth(texture(shadowMap, uv + vec2(x, y) * shadowTexel))) ? 1.0 : 0.0;
            float taps = float((2 * shadowKernel + 1) * (2 * shadowKernel + 1));
            // Fade shadows out towards the edge of the shadow square instead of cutting them off.
            float edge = smoothstep(0.0, 0.08, min(min(uv.x, 1.0 - uv.x), min(uv.y, 1.0 - uv.y)));
            return mix(1.0, lit / taps, edge);
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -sunDir), 0.0);
                float visible = (shadowOn == 1 && diffuse > 0.0) ? sunVisible(n) : 1.0;
                vec3 hemisphere = mix(groundColor, skyColor, n.y * 0.5 + 0.5) * ambient;
                color = base.rgb * (hemisphere + sunColor * diffuse * visible);
            }
            if (fogOn == 1)
            {
                float d = length(fragPosition - viewPos);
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

    // Depth packed into 24 bits of colour: portable to drivers without depth textures in render targets.
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            float z = min(gl_FragCoord.z, 0.99999);
            vec3 enc = fract(z * vec3(1.0, 255.0, 65025.0));
            enc -= enc.yzz * vec3(1.0 / 255.0, 1.0 / 255.0, 0.0);
            finalColor = vec4(enc, 1.0);
        }
        """;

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
