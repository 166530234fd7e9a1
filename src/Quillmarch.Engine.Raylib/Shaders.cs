namespace Quillmarch.Engine.Raylib;

/// <summary>
/// The GLSL 330 shaders of the renderer. A software renderer runs both sides of a branch on a uniform, so the
/// sprite and screen shaders come in variants (see <see cref="Variant"/>) that leave out what a draw does not use.
/// </summary>
internal static class Shaders
{
    /// <summary>The shader with <paramref name="defines"/> defined after its version line.</summary>
    public static string Variant(string source, params string[] defines)
    {
        int line = source.IndexOf('\n') + 1;
        return source[..line] + string.Concat(defines.Select(d => $"#define {d}\n")) + source[line..];
    }

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The light map read by the sprite shaders: with LIT defined, what is drawn is multiplied by the light at its
    /// pixel. Blending is linear, so lighting each fragment (clamped as the target would clamp it) equals lighting the
    /// finished layers.
    /// </summary>
    private const string Lighting = """
        uniform sampler2D lightMap;
        uniform vec2 screenResolution;

        vec4 lighted(vec4 c)
        {
        #ifdef LIT
            c.rgb = clamp(c.rgb, 0.0, 1.0) * texture(lightMap, gl_FragCoord.xy / screenResolution).rgb;
        #endif
            return c;
        }

        """;

    /// <summary>The variant that lights what it draws.</summary>
    public const string Lit = "LIT";

    /// <summary>The sprite variant that reads the sprite-mask target.</summary>
    public const string Masked = "MASKED";

    /// <summary>The screen variant with chromatic aberration and glitch tears.</summary>
    public const string Distorted = "DISTORTED";

    /// <summary>The inputs every fragment shader here takes from the vertex shader.</summary>
    private const string FragmentHead = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;

        """;

    /// <summary>Sprites, glyphs and lines: tint, outline, tint-to-colour, hit flash, glow and dissolve; lit with LIT, cut by the sprite mask with MASKED.</summary>
    public const string Sprite = FragmentHead + Lighting + """
        uniform sampler2D texture0;
        uniform float fadeAmount;
        uniform float glow;
        uniform vec4 glowColor;
        uniform float outlineAlpha;
        uniform vec4 outlineColor;
        uniform float toColorBlend;
        uniform vec4 toColor;
        uniform float hitBlend;
        uniform vec4 hitColor;
        uniform float shineLocation;
        uniform vec4 shineUv;
        uniform int maskMode;
        uniform sampler2D maskTexture;

        float hash(vec2 p)
        {
            return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453);
        }

        void main()
        {
        #ifdef MASKED
            // The mask was drawn into a target of the scene's size, so the same fragment covers the same texel.
            float inside = texture(maskTexture, gl_FragCoord.xy / screenResolution).a;
            if ((maskMode == 1) != (inside >= 0.5)) discard;
        #endif
            vec2 size = vec2(textureSize(texture0, 0));
            vec4 tex = texture(texture0, fragTexCoord);
            vec4 c = tex * fragColor;
            if (outlineAlpha > 0.0 && tex.a < 0.5)
            {
                vec2 t = 1.0 / size;
                float n = texture(texture0, fragTexCoord + vec2(t.x, 0.0)).a + texture(texture0, fragTexCoord - vec2(t.x, 0.0)).a
                        + texture(texture0, fragTexCoord + vec2(0.0, t.y)).a + texture(texture0, fragTexCoord - vec2(0.0, t.y)).a;
                if (n > 0.5) c = vec4(outlineColor.rgb, outlineColor.a * outlineAlpha * fragColor.a);
            }
            c.rgb = mix(c.rgb, toColor.rgb, clamp(toColorBlend, 0.0, 1.0));
            c.rgb = mix(c.rgb, hitColor.rgb, clamp(hitBlend, 0.0, 1.0));
            c.rgb += glowColor.rgb * glowColor.a * glow;
            if (shineLocation > 0.3 && shineLocation < 1.0)
            {
                // A diagonal band from the bottom left to the top right of the sprite's own rectangle.
                vec2 local = (fragTexCoord - shineUv.xy) / max(shineUv.zw - shineUv.xy, vec2(1e-6));
                float along = (local.x + 1.0 - local.y) * 0.5;
                float centre = (shineLocation - 0.3) / 0.7 * 1.3 - 0.15;
                float band = 1.0 - smoothstep(0.02, 0.09, abs(along - centre));
                c.rgb += vec3(1.0, 0.93, 0.78) * band * 0.45 * tex.a;
            }
            if (fadeAmount > 0.0)
            {
                // Dissolve texel by texel, so pixel art breaks up in whole pixels.
                float n = hash(floor(fragTexCoord * size));
                if (n < fadeAmount) discard;
                if (n < fadeAmount + 0.08) c.rgb = mix(c.rgb, vec3(1.0, 0.6, 0.25), 0.7);
            }
            if (c.a <= 0.0) discard;
            finalColor = lighted(c);
        }
        """;

    /// <summary>
    /// Sprites, glyphs and lines with no effect but glow: tint and glow, lit with LIT. Most draws are
    /// plain, and on a software renderer this costs far less per pixel than the full sprite shader. A transparent
    /// fragment blends to nothing, so it is not discarded here.
    /// </summary>
    public const string PlainSprite = FragmentHead + Lighting + """
        uniform sampler2D texture0;
        uniform vec3 glowAdd;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            c.rgb += glowAdd;
            finalColor = lighted(c);
        }
        """;

    /// <summary>Sprite mask shapes: opaque white where the texel's alpha passes the cutoff.</summary>
    public const string Mask = FragmentHead + """
        uniform sampler2D texture0;
        uniform float cutoff;
        void main()
        {
            if (texture(texture0, fragTexCoord).a <= cutoff) discard;
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>A point light over the light map: full within the inner radius, none beyond the outer.</summary>
    public const string Light = FragmentHead + """
        uniform float innerRatio;
        uniform float intensity;
        void main()
        {
            float d = length(fragTexCoord * 2.0 - 1.0);
            float k = 1.0 - smoothstep(innerRatio, 1.0, d);
            finalColor = vec4(fragColor.rgb * k * intensity, 1.0);
        }
        """;

    /// <summary>The game screen copied as it is, for screens without effects.</summary>
    public const string Copy = FragmentHead + """
        uniform sampler2D texture0;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    /// <summary>CRT scanlines, curvature, vignette and noise; with DISTORTED also chromatic aberration and glitch tears.</summary>
    public const string Post = FragmentHead + """
        uniform sampler2D texture0;
        uniform vec2 resolution;
        uniform float time;
        uniform float scanlines;
        uniform float curvature;
        uniform float vignette;
        uniform float noise;
        uniform float aberration;
        uniform float glitch;
        // 0 where the pass is kept: the noise added to it later leaves the clear rim alone.
        uniform float rimAlpha;

        // Arithmetic hash: a software renderer evaluates sin() as a long polynomial, and this runs on every pixel.
        float hash(vec2 p)
        {
            vec3 q = fract(p.xyx * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }

        void main()
        {
            vec2 uv = fragTexCoord;
            if (curvature > 0.0)
            {
                vec2 c = uv * 2.0 - 1.0;
                c *= 1.0 + curvature * 0.08 * dot(c.yx, c.yx);
                uv = c * 0.5 + 0.5;
                if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0)
                {
                    finalColor = vec4(0.0, 0.0, 0.0, rimAlpha);
                    return;
                }
            }
        #ifdef DISTORTED
            if (glitch > 0.0)
            {
                float slice = floor(uv.y * 24.0);
                float tick = floor(time * 12.0);
                float r = hash(vec2(slice, tick));
                if (r > 1.0 - glitch * 0.35) uv.x += (hash(vec2(tick, slice + 7.0)) - 0.5) * 0.08 * glitch;
            }
            float shift = aberration * 3.0 / resolution.x + glitch * 0.002;
            vec4 col = texture(texture0, uv);
            if (shift > 0.0)
            {
                col.r = texture(texture0, uv + vec2(shift, 0.0)).r;
                col.b = texture(texture0, uv - vec2(shift, 0.0)).b;
            }
        #else
            vec4 col = texture(texture0, uv);
        #endif
            if (scanlines > 0.0)
            {
                // 0.5 + 0.5 sin(pi y) from a parabola pair (error under 0.001), cheaper than sin() per pixel.
                float y = uv.y * resolution.y;
                float s = y - 2.0 * floor(y * 0.5 + 0.5);
                float p = 4.0 * s * (1.0 - abs(s));
                float line = 0.5 + 0.5 * (p + 0.225 * (p * abs(p) - p));
                col.rgb *= 1.0 - scanlines * 0.35 * (1.0 - line);
            }
            if (vignette > 0.0)
            {
                vec2 d = uv - 0.5;
                col.rgb *= clamp(1.0 - dot(d, d) * vignette * 2.2, 0.0, 1.0);
            }
            if (noise > 0.0)
            {
                float n = hash(floor(uv * resolution) + fract(time) * 113.0) - 0.5;
                col.rgb += n * noise * 0.12;
            }
            finalColor = vec4(col.rgb, 1.0);
        }
        """;
}
