namespace QuietHalls.Platform.Raylib.Rendering;

/// <summary>GLSL 330 sources of the world, outline and full-screen effect shaders.</summary>
internal static class Shaders
{
    public const int MaxPointLights = 8;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>How a surface takes light: smooth normals, one normal per triangle (the low-poly
    /// look), or not at all (pictures, screens, labels).</summary>
    public enum Shading { Smooth = 0, Flat = 1, Unlit = 2 }

    // Lighting of the low-poly look: one normal per triangle from the screen-space derivatives,
    // a sun with a soft wrap so shaded sides keep some colour, lamps with a smooth fall-off to
    // their range, the flashlight's cone, ambient light, and fog by distance from the eye.
    /// <summary>The lighting shader for one case: a number of lamps, a fog formula (0 none,
    /// 1 linear, 2 exponential, 3 squared exponential), with or without the flashlight, a
    /// shading, and whether it reads a texture (a plain colour does without). Each case is its own program because a software renderer runs both sides of
    /// every branch for every pixel: what a case does not need is not in it at all, and the lamp
    /// loop has a constant bound, so it is unrolled.</summary>
    public static string LitFragmentFor(int pointLights, int fogMode, bool spot, Shading shading, bool textured = true) =>
        LitFragment.Replace("#version 330", "#version 330\n" +
            $"#define POINT_LIGHTS {(shading == Shading.Unlit ? 0 : Math.Clamp(pointLights, 0, MaxPointLights))}\n" +
            $"#define FOG_MODE {Math.Clamp(fogMode, 0, 3)}\n" +
            $"#define SPOT_LIGHT {(spot && shading != Shading.Unlit ? 1 : 0)}\n" +
            $"#define SHADING {(int)shading}\n" +
            $"#define TEXTURED {(textured ? 1 : 0)}");

    private const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 eye;
        #if SHADING != 2
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        #endif
        #if POINT_LIGHTS > 0
        uniform vec3 pointPosition[POINT_LIGHTS];
        uniform vec3 pointColor[POINT_LIGHTS];
        uniform float pointRangeInvSq[POINT_LIGHTS];
        #endif
        #if SPOT_LIGHT
        uniform vec3 spotPosition;
        uniform vec3 spotDirection;
        uniform vec3 spotColor;
        uniform float spotRangeInvSq;
        uniform float spotCosOuter;
        uniform float spotCosInner;
        #endif
        #if FOG_MODE > 0
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float fogStart;
        uniform float fogEnd;
        #endif
        out vec4 finalColor;

        // The lamps' smooth fall-off to their range, (1 - (dist / range)^2)^2, from the squared
        // distance, and the cosine to the lamp, without a square root or a division apiece.
        float reach(vec3 d, float d2, float rangeInvSq, vec3 n)
        {
            float f = max(1.0 - d2 * rangeInvSq, 0.0);
            return max(dot(n, d), 0.0) * inversesqrt(max(d2, 1e-8)) * f * f;
        }

        void main()
        {
        #if TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
            vec3 toEye = eye - fragPosition;
        #if SHADING == 2
            vec3 color = base.rgb + emission;
        #else
        #if SHADING == 1
            vec3 n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
        #else
            vec3 n = normalize(fragNormal);
        #endif
            if (dot(n, toEye) < 0.0) n = -n;
            vec3 light = ambient;
            float sun = dot(n, -sunDirection);
            light += sunColor * clamp(sun * 0.8 + 0.2, 0.0, 1.0) * step(0.0, sun + 0.25);
        #if POINT_LIGHTS > 0
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                vec3 d = pointPosition[i] - fragPosition;
                light += pointColor[i] * reach(d, dot(d, d), pointRangeInvSq[i], n);
            }
        #endif
        #if SPOT_LIGHT
            {
                vec3 d = spotPosition - fragPosition;
                float d2 = dot(d, d);
                float cone = smoothstep(spotCosOuter, spotCosInner, dot(-d, spotDirection) * inversesqrt(max(d2, 1e-8)));
                light += spotColor * (reach(d, d2, spotRangeInvSq, n) * cone);
            }
        #endif
            vec3 color = base.rgb * light + emission;
            // A soft shoulder instead of a hard clip, so brightly lit floors keep their colour.
            float peak = max(color.r, max(color.g, color.b));
            if (peak > 0.8) color *= (0.8 + 0.2 * (1.0 - exp(-(peak - 0.8) * 5.0))) / peak;
        #endif
        #if FOG_MODE > 0
            float dist = length(toEye);
        #if FOG_MODE == 1
            float v = fogEnd > fogStart ? clamp((fogEnd - dist) / (fogEnd - fogStart), 0.0, 1.0) : (dist >= fogEnd ? 0.0 : 1.0);
        #elif FOG_MODE == 2
            float v = clamp(exp(-fogDensity * dist), 0.0, 1.0);
        #else
            float x = fogDensity * dist;
            float v = clamp(exp(-x * x), 0.0, 1.0);
        #endif
            color = mix(fogColor, color, v);
        #endif
            finalColor = vec4(color, base.a);
        }
        """;

    // The outline is the mesh pushed out along its smoothed normals (kept in the tangents) by a
    // width in pixels, drawn with its front faces culled so only the rim shows.
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform float outlineWidth;
        uniform vec2 viewSize;
        void main()
        {
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            vec4 pushed = mvp * vec4(vertexPosition + vertexTangent.xyz * 0.01, 1.0);
            vec2 dir = pushed.xy / pushed.w - clip.xy / clip.w;
            float len = length(dir);
            if (len > 1e-6) clip.xy += dir / len * outlineWidth * 2.0 / viewSize * clip.w;
            gl_Position = clip;
        }
        """;

    public const string OutlineFragment = """
        #version 330
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main() { finalColor = outlineColor; }
        """;

    // A badly tuned television: rows slide sideways by a slow thick wave and a fast fine one.
    public const string BadTvFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float time;
        uniform float _ThickDistort;
        uniform float _FineDistort;
        out vec4 finalColor;
        float hash(float n) { return fract(sin(n) * 43758.5453); }
        void main()
        {
            vec2 uv = fragTexCoord;
            float thick = sin(uv.y * 6.0 + time * 1.7) * sin(uv.y * 2.3 - time * 0.9);
            float fine = sin(uv.y * 180.0 + time * 25.0) * (0.5 + 0.5 * hash(floor(uv.y * 240.0) + floor(time * 30.0)));
            uv.x += thick * _ThickDistort * 0.004 + fine * _FineDistort * 0.0015;
            vec4 c = texture(texture0, uv);
            float roll = 0.96 + 0.04 * sin((uv.y + time * 0.25) * 12.0);
            finalColor = vec4(c.rgb * roll, 1.0);
        }
        """;

    // Scanlines with moving noise and optional grey.
    public const string ScanlinesFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float time;
        uniform int _Grayscale;
        uniform int _Amount;
        uniform float _Strength;
        uniform float _Noise;
        uniform float _Speed;
        out vec4 finalColor;
        float rand(vec2 co) { return fract(sin(dot(co, vec2(12.9898, 78.233))) * 43758.5453); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 c = texture(texture0, uv).rgb;
            float line = sin((uv.y + time * _Speed * 0.02) * float(_Amount) * 3.14159);
            c *= 1.0 - _Strength * 0.35 * (0.5 + 0.5 * line);
            float n = rand(uv * vec2(1920.0, 1080.0) + vec2(time * 13.0, time * 7.0)) - 0.5;
            c += n * _Noise * 0.25;
            if (_Grayscale == 1) c = vec3(dot(c, vec3(0.299, 0.587, 0.114)));
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
