/*
 * Lays a full-screen rectangle of shader noise over what is already drawn, blended by alpha. The
 * constructor compiles the shader and looks up its uniforms once, so it needs an open window; Draw
 * then checks volume, camera and grain settings, uploads the values and draws. The seed carries
 * over between draws, which makes the noise change.
 */
using Frostline.Engine.Rendering;
using Raylib_cs;
using Camera = Frostline.Engine.Rendering.Camera;
using RShader = Raylib_cs.Shader;

namespace Frostline.Desktop;

/// <summary>Film grain over the finished 3D picture, when a post-processing volume asks for it.</summary>
internal sealed class GrainPass : IDisposable
{
    /// <summary>
    /// Pixels in one grainSize square share a cell, so at size 2 columns 0 and 1 get the same
    /// noise. Intensity 1 gives alpha 0.35.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform float seed;
        uniform float grainSize;
        uniform float intensity;
        uniform int colored;
        out vec4 finalColor;
        float hash(vec2 p, float s) { return fract(sin(dot(p, vec2(12.9898, 78.233)) + s) * 43758.5453); }
        void main()
        {
            vec2 cell = floor(gl_FragCoord.xy / grainSize);
            vec3 n = colored == 1
                ? vec3(hash(cell, seed), hash(cell, seed + 1.7), hash(cell, seed + 3.1))
                : vec3(hash(cell, seed));
            // Centred noise blended over the picture: as much lighter as darker.
            finalColor = vec4(n, intensity * 0.35);
        }
        """;

    private readonly RShader shader;
    private readonly int seedLoc, sizeLoc, intensityLoc, coloredLoc;
    private float seed;

    public GrainPass()
    {
        // The null vertex source selects raylib's default vertex shader, which supplies
        // fragTexCoord and fragColor.
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        seedLoc = Raylib.GetShaderLocation(shader, "seed");
        sizeLoc = Raylib.GetShaderLocation(shader, "grainSize");
        intensityLoc = Raylib.GetShaderLocation(shader, "intensity");
        coloredLoc = Raylib.GetShaderLocation(shader, "colored");
    }

    /// <summary>
    /// When compiling fails raylib hands back its default shader, which would paint the rectangle
    /// solid white over the picture.
    /// </summary>
    public bool Valid => Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Draws grain when the world's active volume has it on and the main camera carries a layer.</summary>
    public void Draw(Frostline.Engine.World world, int width, int height)
    {
        if (!Valid) return;
        var volume = PostProcessVolume.Active(world);
        var camera = Camera.GetMain(world);
        if (volume == null || camera == null || !PostProcessLayer.Applies(camera)) return;
        var grain = volume.Grain;
        if (!grain.Enabled || grain.EffectiveIntensity <= 0) return;
        // Wraps below 100: 99 goes to 0.618.
        seed = (seed + 1.618f) % 100f;
        Raylib.SetShaderValue(shader, seedLoc, seed, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, sizeLoc, grain.EffectiveSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, intensityLoc, grain.EffectiveIntensity, ShaderUniformDataType.Float);
        // Sent as an int because the shader compares it with 1.
        Raylib.SetShaderValue(shader, coloredLoc, grain.Colored ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.BeginShaderMode(shader);
        Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
