using Frostline.Engine;
using Frostline.Engine.Rendering;
using Raylib_cs;
using Shader = Raylib_cs.Shader;

namespace Frostline.Desktop;

/// <summary>
/// Film grain over the finished 3D picture, as the active post-processing volume asks: one
/// full-screen quad whose noise scales what is already drawn (blend dst × src × 2, so a source of
/// 0.5 leaves a pixel as it is). Grains are cells of the volume's size in pixels, new every frame.
/// </summary>
internal sealed class GrainPass : IDisposable
{
    private const int GL_SRC_COLOR = 0x0300;
    private const int GL_DST_COLOR = 0x0306;
    private const int GL_FUNC_ADD = 0x8006;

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

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform float grainSize;
        uniform float intensity;
        uniform float seed;
        uniform int colored;
        out vec4 finalColor;

        float hash(vec2 p)
        {
            vec3 q = fract(vec3(p.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }

        // Two uniform samples summed: a soft bell from -1 to 1, like real grain.
        float grain(vec2 cell, float channel)
        {
            vec2 o = vec2(seed * 17.0 + channel * 131.0, seed * 29.0 - channel * 71.0);
            return hash(cell + o) + hash(cell * 1.37 + o.yx + 3.1) - 1.0;
        }

        void main()
        {
            vec2 cell = floor(gl_FragCoord.xy / grainSize);
            vec3 n = colored == 1
                ? vec3(grain(cell, 0.0), grain(cell, 1.0), grain(cell, 2.0))
                : vec3(grain(cell, 0.0));
            finalColor = vec4(vec3(0.5) + 0.5 * intensity * n, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int sizeLoc, intensityLoc, seedLoc, coloredLoc;
    private int frame;

    public GrainPass()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The film grain shader did not compile");
        sizeLoc = Raylib.GetShaderLocation(shader, "grainSize");
        intensityLoc = Raylib.GetShaderLocation(shader, "intensity");
        seedLoc = Raylib.GetShaderLocation(shader, "seed");
        coloredLoc = Raylib.GetShaderLocation(shader, "colored");
    }

    /// <summary>Whether the world asks for grain on this camera's picture now.</summary>
    public static GrainSettings? Wanted(World world, Camera camera)
    {
        if (!PostProcessLayer.Applies(camera)) return null;
        var grain = PostProcessVolume.Active(world)?.Grain;
        return grain is { Enabled: true } && grain.EffectiveIntensity > 0 ? grain : null;
    }

    public void Draw(GrainSettings grain, int width, int height)
    {
        frame = (frame + 1) % 997;
        Raylib.SetShaderValue(shader, sizeLoc, grain.EffectiveSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, intensityLoc, grain.EffectiveIntensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, seedLoc, (float)frame, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, coloredLoc, grain.Colored ? 1 : 0, ShaderUniformDataType.Int);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactors(GL_DST_COLOR, GL_SRC_COLOR, GL_FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.BeginShaderMode(shader);
        Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
