using System.Numerics;
using Raylib_cs;
using RShader = Raylib_cs.Shader;

namespace Frostline.Desktop;

/// <summary>
/// Glow round what is brighter than the picture around it (lamps, the flashlight's hot spot): the
/// 3D picture is drawn into a texture, its bright parts are kept at a quarter of the size, blurred
/// there and added back over the picture. All of it at a quarter size but the last step, so it
/// costs little even in software.
/// </summary>
internal sealed class BloomPass : IDisposable
{
    private const string Bright = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        vec3 keep(vec3 c)
        {
            float b = max(c.r, max(c.g, c.b));
            // A soft knee: nothing below 0.8, all of it at full white.
            return c * smoothstep(0.8, 1.0, b);
        }
        void main()
        {
            // Four taps spread over the quarter-size texel, so thin bright lines are not lost.
            vec3 s = keep(texture(texture0, fragTexCoord + texel * vec2(-1.0, -1.0)).rgb)
                   + keep(texture(texture0, fragTexCoord + texel * vec2(1.0, -1.0)).rgb)
                   + keep(texture(texture0, fragTexCoord + texel * vec2(-1.0, 1.0)).rgb)
                   + keep(texture(texture0, fragTexCoord + texel * vec2(1.0, 1.0)).rgb);
            finalColor = vec4(s * 0.25, 1.0);
        }
        """;

    private const string Blur = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        out vec4 finalColor;
        void main()
        {
            // Nine-tap Gaussian in five fetches, using the filtering between texels.
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.227;
            c += (texture(texture0, fragTexCoord + step * 1.385).rgb + texture(texture0, fragTexCoord - step * 1.385).rgb) * 0.316;
            c += (texture(texture0, fragTexCoord + step * 3.231).rgb + texture(texture0, fragTexCoord - step * 3.231).rgb) * 0.070;
            finalColor = vec4(c, 1.0);
        }
        """;

    private readonly RShader bright, blur;
    private readonly int texelLoc, stepLoc;
    private readonly bool valid;
    private RenderTexture2D scene, small, smallBack;
    private int width, height;
    private bool warned;

    public BloomPass()
    {
        bright = Raylib.LoadShaderFromMemory(null, Bright);
        blur = Raylib.LoadShaderFromMemory(null, Blur);
        valid = Ok(bright) && Ok(blur);
        texelLoc = Raylib.GetShaderLocation(bright, "texel");
        stepLoc = Raylib.GetShaderLocation(blur, "step");
    }

    private static bool Ok(RShader s) => Raylib.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Starts drawing the 3D picture into the pass's texture; false (draw straight to the screen) when it cannot.</summary>
    public bool Begin(int w, int h)
    {
        if (!valid)
        {
            if (!warned) Console.Error.WriteLine("warning: the bloom shaders did not compile on this GL; no bloom");
            warned = true;
            return false;
        }
        if (w != width || h != height || scene.Id == 0)
        {
            Unload();
            width = w;
            height = h;
            scene = Raylib.LoadRenderTexture(w, h);
            small = Raylib.LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
            smallBack = Raylib.LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
            foreach (var t in new[] { scene.Texture, small.Texture, smallBack.Texture })
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            }
        }
        Raylib.BeginTextureMode(scene);
        return true;
    }

    /// <summary>
    /// Ends the 3D picture and puts it, with its glow, on the screen. <paramref name="strength"/>
    /// (0..1) is how much glow: lamps glow in the dark, while by day most of the snow is near white
    /// and would all glow.
    /// </summary>
    public void Finish(int w, int h, float strength)
    {
        Raylib.EndTextureMode();
        var sw = small.Texture.Width;
        var sh = small.Texture.Height;

        Raylib.BeginTextureMode(small);
        Raylib.SetShaderValue(bright, texelLoc, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(bright);
        Draw(scene.Texture, sw, sh);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(smallBack);
        Raylib.SetShaderValue(blur, stepLoc, new Vector2(1f / sw, 0), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(blur);
        Draw(small.Texture, sw, sh);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(small);
        Raylib.SetShaderValue(blur, stepLoc, new Vector2(0, 1f / sh), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(blur);
        Draw(smallBack.Texture, sw, sh);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        Draw(scene.Texture, w, h);
        Raylib.BeginBlendMode(BlendMode.Additive);
        var k = (byte)Math.Clamp((int)(strength * 255f + 0.5f), 0, 255);
        Draw(small.Texture, w, h, new Color(k, k, k, (byte)255));
        Raylib.EndBlendMode();
    }

    // Render textures are stored bottom row first: drawn with a flipped source to stand upright.
    private static void Draw(Texture2D t, int w, int h) => Draw(t, w, h, Color.White);

    private static void Draw(Texture2D t, int w, int h, Color tint) =>
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, tint);

    private void Unload()
    {
        if (scene.Id != 0) Raylib.UnloadRenderTexture(scene);
        if (small.Id != 0) Raylib.UnloadRenderTexture(small);
        if (smallBack.Id != 0) Raylib.UnloadRenderTexture(smallBack);
        scene = small = smallBack = default;
    }

    public void Dispose()
    {
        Unload();
        if (bright.Id != 0) Raylib.UnloadShader(bright);
        if (blur.Id != 0) Raylib.UnloadShader(blur);
    }
}
