/*
 * Compiles two effect programs that share one vertex stage, and loads a sprite's parameters into
 * one of them just before that sprite is drawn. RaylibRenderer creates the object on its first
 * frame, once a window and its graphics context exist, and takes the effect path only while
 * IsReady holds. For each effect sprite it flushes the pending quads, calls Begin, draws one quad,
 * flushes again and calls End. The outline depends on both sides using OutlinePixels: the renderer
 * grows the quad by it, and Begin turns it into the shader's search radius.
 */
using OddRoom.Engine.Rendering;
using Raylib_cs;
using Material = OddRoom.Engine.Rendering.Material;
using RL = Raylib_cs.Raylib;

namespace OddRoom.Engine.Raylib;

/// <summary>
/// The GLSL 330 shaders of the material kinds that need one (the plain sprite uses raylib's
/// default shader), and the upload of a material's parameters before a draw. Every effect shader
/// gets the sprite's rectangle on its atlas page, so noise and outline offsets follow the sprite
/// and never sample its neighbours on the page.
/// </summary>
internal sealed class SpriteShaders : IDisposable
{
    /// <summary>
    /// The attribute names and mvp, like texture0 and colDiffuse in the fragment stages, are the
    /// names raylib looks up by default to feed vertices, matrix, texture and tint; renaming one
    /// here cuts that link.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Noise burns the sprite away from 1 (whole) to 0 (gone); just before the burn line the
    // pixels take the edge colour, brighter the closer they are.
    private const string Dissolve = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 spriteRect;
        uniform float fade;
        uniform float edgeWidth;
        uniform float noiseScale;
        uniform vec4 edgeColor;
        out vec4 finalColor;

        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec2 local = (fragTexCoord - spriteRect.xy) / max(spriteRect.zw - spriteRect.xy, vec2(1e-6));
            vec2 p = local * noiseScale;
            float n = 0.5 * noise(p) + 0.25 * noise(p * 2.03 + 17.0) + 0.125 * noise(p * 4.01 + 31.0) + 0.0625 * noise(p * 8.07 + 5.0);
            n = clamp((n / 0.9375 - 0.2) / 0.6, 0.0, 0.999);
            float t = fade * (1.0 + edgeWidth);
            if (n >= t || base.a <= 0.002) discard;
            float edge = smoothstep(t - edgeWidth, t, n);
            float peak = max(edgeColor.r, max(edgeColor.g, edgeColor.b));
            vec3 hue = edgeColor.rgb / max(peak, 1.0);
            vec3 rgb = mix(base.rgb, hue, edge) + hue * edge * clamp(peak - 1.0, 0.0, 1.0) * 0.5;
            finalColor = vec4(min(rgb, vec3(1.0)), base.a);
        }
        """;

    // A glow outside the sprite's alpha edge, fading with distance, "thickness" of the sprite's
    // size wide. Tints above 1 make it brighter and whiter, like an over-exposed light.
    private const string Outline = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 spriteRect;
        uniform vec2 radius;
        uniform vec4 tintColor;
        out vec4 finalColor;

        float alphaAt(vec2 uv)
        {
            if (uv.x < spriteRect.x || uv.y < spriteRect.y || uv.x > spriteRect.z || uv.y > spriteRect.w) return 0.0;
            return texture(texture0, uv).a;
        }

        void main()
        {
            bool inside = fragTexCoord.x >= spriteRect.x && fragTexCoord.y >= spriteRect.y && fragTexCoord.x <= spriteRect.z && fragTexCoord.y <= spriteRect.w;
            vec4 base = (inside ? texture(texture0, fragTexCoord) : vec4(0.0)) * fragColor * colDiffuse;
            // Nearness to the sprite's alpha: 1 at its edge, falling off to 0 at the outline's width.
            float mask = 0.0;
            if (radius.x > 0.0)
            {
                for (int i = 0; i < 16; i++)
                {
                    float a = float(i) * 0.39269908;
                    vec2 d = vec2(cos(a), sin(a)) * radius;
                    for (int k = 1; k <= 6; k++)
                    {
                        float f = float(k) / 6.0;
                        mask = max(mask, alphaAt(fragTexCoord + d * f) * (1.0 - f * f * 0.85));
                    }
                }
            }
            float peak = max(tintColor.r, max(tintColor.g, tintColor.b));
            vec3 glow = vec3(1.0) - exp(-tintColor.rgb * 0.6);
            float glowAlpha = clamp(mask * min(peak, 3.0) / 2.0, 0.0, 1.0) * fragColor.a * colDiffuse.a;
            vec4 g = vec4(glow, glowAlpha);
            // The sprite over its glow.
            float a = base.a + g.a * (1.0 - base.a);
            vec3 rgb = a > 0.0 ? (base.rgb * base.a + g.rgb * g.a * (1.0 - base.a)) / a : vec3(0.0);
            finalColor = vec4(rgb, a);
        }
        """;

    private readonly Shader _dissolve;
    private readonly Shader _outline;
    /// <summary>
    /// Uniform locations, valid only with the program they were looked up in: the d fields with the
    /// dissolve, the o fields with the outline.
    /// </summary>
    private readonly int _dRect, _dFade, _dEdgeWidth, _dNoiseScale, _dEdgeColor;
    private readonly int _oRect, _oRadius, _oTint;

    public SpriteShaders()
    {
        _dissolve = RL.LoadShaderFromMemory(Vertex, Dissolve);
        _outline = RL.LoadShaderFromMemory(Vertex, Outline);
        // Each string must match a uniform name in the GLSL above. A name that is not found gives
        // location -1, and OpenGL silently ignores writes to it, so a typo shows up only as a
        // wrong picture.
        _dRect = RL.GetShaderLocation(_dissolve, "spriteRect");
        _dFade = RL.GetShaderLocation(_dissolve, "fade");
        _dEdgeWidth = RL.GetShaderLocation(_dissolve, "edgeWidth");
        _dNoiseScale = RL.GetShaderLocation(_dissolve, "noiseScale");
        _dEdgeColor = RL.GetShaderLocation(_dissolve, "edgeColor");
        _oRect = RL.GetShaderLocation(_outline, "spriteRect");
        _oRadius = RL.GetShaderLocation(_outline, "radius");
        _oTint = RL.GetShaderLocation(_outline, "tintColor");
    }

    /// <summary>True when both effect shaders compiled (raylib falls back to its default shader otherwise).</summary>
    public bool IsReady => RL.IsShaderValid(_dissolve) && RL.IsShaderValid(_outline);

    /// <summary>Outline thickness in page pixels for a sprite: the fraction of its mean side.</summary>
    public static float OutlinePixels(Material material, Sprite sprite) =>
        Math.Max(0, material.GetFloat(Material.ThicknessName)) * (sprite.Width + sprite.Height) * 0.5f;

    /// <summary>Switches to the material's shader and uploads its parameters for one sprite (uv rect on its page).</summary>
    public void Begin(Material material, Sprite sprite, int pageWidth, int pageHeight)
    {
        // Left, top, right and bottom as page fractions, not a position with a size. A 128x64
        // sprite at (256, 128) on a 1024x512 page gives (0.25, 0.25, 0.375, 0.375). A flip swaps
        // only the quad's coordinates, so this stays in ascending order as the shaders' bounds
        // tests need.
        var rect = new System.Numerics.Vector4(
            (float)sprite.X / pageWidth, (float)sprite.Y / pageHeight,
            (float)(sprite.X + sprite.Width) / pageWidth, (float)(sprite.Y + sprite.Height) / pageHeight);
        // A kind without a case here switches no shader and uploads nothing, so a new effect kind
        // needs its own case.
        switch (material.Shader)
        {
            case ShaderKind.Dissolve:
                // Uniforms take effect at once but quads wait in the batch. An earlier sprite with
                // this same shader must therefore be flushed before these writes, or it would draw
                // with this one's values.
                RL.BeginShaderMode(_dissolve);
                RL.SetShaderValue(_dissolve, _dRect, rect, ShaderUniformDataType.Vec4);
                // The shader keeps noise below fade * (1 + edge width). At 0 nothing passes; at 1
                // everything does, without edge colour, since noise stops at 0.999. Fade 0.5 with
                // width 0.1 cuts at 0.55 and colours from 0.45 up.
                RL.SetShaderValue(_dissolve, _dFade, Math.Clamp(material.GetFloat(Material.FadeName), 0f, 1f), ShaderUniformDataType.Float);
                // The floor keeps smoothstep's two limits apart; its result is undefined when they
                // are equal.
                RL.SetShaderValue(_dissolve, _dEdgeWidth, Math.Max(0.001f, material.GetFloat("_EdgeWidth")), ShaderUniformDataType.Float);
                // At scale 0 every pixel would sample the same noise point, and the sprite would
                // vanish all at once instead of in patches.
                RL.SetShaderValue(_dissolve, _dNoiseScale, Math.Max(0.5f, material.GetFloat("_NoiseScale")), ShaderUniformDataType.Float);
                RL.SetShaderValue(_dissolve, _dEdgeColor, ToVector(material.GetColor("_EdgeColor")), ShaderUniformDataType.Vec4);
                break;
            case ShaderKind.Outline:
                RL.BeginShaderMode(_outline);
                // Thickness 0.05 on a 200x100 sprite gives 7.5 pixels. At 0 the shader skips its
                // search and only the sprite itself shows.
                var px = OutlinePixels(material, sprite);
                RL.SetShaderValue(_outline, _oRect, rect, ShaderUniformDataType.Vec4);
                // Each axis is divided by its own page side, so the glow is equally wide in page
                // pixels both ways on a page that is not square.
                RL.SetShaderValue(_outline, _oRadius, new System.Numerics.Vector2(px / pageWidth, px / pageHeight), ShaderUniformDataType.Vec2);
                // The strongest component also sets the glow's opacity: a peak of 1 reaches half
                // at the sprite's edge, 2 reaches full. The tint's alpha is not read.
                RL.SetShaderValue(_outline, _oTint, ToVector(material.GetColor(Material.TintColorName)), ShaderUniformDataType.Vec4);
                break;
        }
    }

    /// <summary>
    /// Restores raylib's default shader whichever effect was on; otherwise later plain sprites and
    /// the interface would draw with this effect.
    /// </summary>
    public static void End() => RL.EndShaderMode();

    /// <summary>
    /// Components go over as floats, not as the bytes used for vertex colours, because both shaders
    /// read values above 1 as extra brightness.
    /// </summary>
    private static System.Numerics.Vector4 ToVector(Mathematics.Color c) => new(c.r, c.g, c.b, c.a);

    /// <summary>
    /// Needs the graphics context, so it has to run before the window closes.
    /// </summary>
    public void Dispose()
    {
        RL.UnloadShader(_dissolve);
        RL.UnloadShader(_outline);
    }
}
