/*
 * Holds GLSL sources as constant strings and completes two of them on request. LitVertex hands
 * world position, normal, scaled texture coordinates and colour to LitFragment or BasicFragment,
 * which read the same names. LitFragment and FlatFragment carry the bare word GRADE_FUNCTIONS
 * where GradeFunctions belongs, so they compile only after Lit or Flat has put it in;
 * BasicFragment and the depth pair have no such word and need no completing. The depth pair fills
 * the maps that LitFragment's shadow functions read, so casters have to be drawn before the
 * surfaces they shade. The lightmap code comes from LightmapShading, spliced into the constants.
 */
namespace Frostline.Desktop;

/// <summary>
/// The lighting shader (a directional light, point lights, a spot light, each of the sun and the
/// spot with an optional shadow map, normal maps, fog by distance and height, the colour grade and
/// vignette), the depth-only shader of the shadow maps, and the flat shader of sky and particles.
/// Texture units follow raylib's material maps: 0 albedo, 2 normal map, 3 the spot's shadow map,
/// 4 the sun's.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// Has to equal MAX_POINT, which LitFragment and BasicFragment each write out as 8: raising it
    /// here alone leaves their arrays at eight entries. Their loops stop at MAX_POINT or the light
    /// count, whichever is smaller, so a pointCount of 12 lights with the first 8 and 0 leaves the
    /// loop at once. On baked surfaces the count is also cut to livePointCount, so the lights that
    /// the bake does not hold have to come first in the arrays. Halfway to its range a light keeps
    /// about 12 percent: x is 0.5, e is 0.9375, and 0.879 / 7.25 is 0.121.
    /// </summary>
    public const int MaxPointLights = 8;

    /// <summary>
    /// The world position from matModel is what lights, shadows and fog measure from, while mvp
    /// gives the clip position. The normal goes in with w = 0, so a translation in matNormal cannot
    /// shift it. It is normalized here and again in the fragment shader, because interpolation
    /// between corners shortens it. A texScale of (4, 2) turns the coordinate (1, 1) into (4, 2),
    /// and the relief step takes its derivatives from these scaled values. The attribute names are
    /// the ones raylib binds mesh buffers to by default, and the out names have to match the
    /// fragment shaders' inputs or the program does not link.
    /// </summary>
    public const string LitVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 texScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        {{LightmapShading.VertexDeclarations}}
        void main()
        {
            {{LightmapShading.VertexMain}}
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texScale;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The tone shoulder and grade, the same steps as the engine's ColorGrade.Apply, and the vignette.</summary>
    public const string GradeFunctions = """
        uniform int gradeOn;
        uniform vec3 gradeTint;
        uniform float gradeSaturation;
        uniform vec3 gradeLift;
        uniform float gradeShoulder;
        uniform float vignette;
        uniform vec2 screenSize;
        vec3 toneShoulder(vec3 x)
        {
            float room = max(1.0 - gradeShoulder, 1e-4);
            vec3 over = gradeShoulder + room * (1.0 - exp(-(x - gradeShoulder) / room));
            return mix(x, over, step(gradeShoulder, x));
        }
        vec3 finishColor(vec3 c)
        {
            if (gradeOn == 0) return c;
            c = toneShoulder(max(c, vec3(0.0)));
            float grey = dot(c, vec3(0.2126, 0.7152, 0.0722));
            float light = smoothstep(0.0, 0.65, grey);
            float saturation = gradeSaturation + (1.0 - gradeSaturation) * light;
            c = clamp(mix(vec3(grey), c, saturation) * mix(gradeTint, vec3(1.0), light * 0.6) + gradeLift, 0.0, 1.0);
            // Darker corners, computed here rather than in a pass of its own over the screen.
            vec2 q = gl_FragCoord.xy / screenSize - 0.5;
            return c * (1.0 - vignette * smoothstep(0.18, 0.72, dot(q, q) * 2.0));
        }
        """;

    /// <summary>
    /// Light is summed first and multiplied into the surface colour; then emission is added, fog
    /// mixed in and the grade applied last, so emission shows without light but still fades in fog.
    /// Shadows take geo, the normal before relief, because the push off the surface has to follow
    /// the real triangle. A texel counts as lit where its stored depth is at least ref, and a point
    /// outside the map is lit. Fog and haze multiply what each lets through: 0.5 and 0.5 give 1 -
    /// 0.5 * 0.5 = 0.75. On a level view ray the small-rise branch avoids 0 / 0.
    /// </summary>
    public const string LitFragment = $$"""
        #version 330
        #define MAX_POINT 8
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D texture2;
        uniform sampler2D spotShadowMap;
        uniform sampler2D sunShadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform int unlit;
        uniform int normalOn;
        uniform float normalStrength;
        uniform vec3 dirDirection;
        uniform vec3 dirColor;
        uniform int pointCount;
        uniform vec3 pointPos[MAX_POINT];
        uniform vec3 pointColor[MAX_POINT];
        uniform float pointRange[MAX_POINT];
        uniform int spotOn;
        uniform vec3 spotPos;
        uniform vec3 spotDir;
        uniform vec3 spotColor;
        uniform float spotRange;
        uniform float spotCosOuter;
        uniform float spotCosInner;
        uniform int spotShadowOn;
        uniform mat4 spotMatrix;
        uniform float spotTexel;
        uniform float spotNear;
        uniform float spotFar;
        uniform float spotTan;
        uniform float sunDepth;
        uniform int sunShadowOn;
        uniform mat4 sunMatrix;
        uniform float sunTexel;
        uniform float sunWorldTexel;
        uniform int shadowSoft;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform float hazeDensity;
        uniform float hazeBase;
        uniform float hazeFalloff;
        uniform float hazeAtEye;
        out vec4 finalColor;
        {{LightmapShading.FragmentDeclarations}}

        GRADE_FUNCTIONS

        // Same falloff as Light.Attenuation on the engine side.
        float falloff(float d, float range)
        {
            float x = d / range;
            float e = clamp(1.0 - x * x * x * x, 0.0, 1.0);
            return e * e / (1.0 + 25.0 * x * x);
        }

        // Tangent frame from screen derivatives: level meshes carry no tangents. The derivatives are
        // taken by the caller outside any branch, and the map read with them, so a software GL can
        // skip the whole step for surfaces without relief.
        vec3 bumped(vec3 n, vec3 dp1, vec3 dp2, vec2 duv1, vec2 duv2)
        {
            vec3 m = textureGrad(texture2, fragTexCoord, duv1, duv2).xyz * 2.0 - 1.0;
            m.xy *= normalStrength;
            vec3 p2 = cross(dp2, n);
            vec3 p1 = cross(n, dp1);
            vec3 t = p2 * duv1.x + p1 * duv2.x;
            vec3 b = p2 * duv1.y + p1 * duv2.y;
            float s = inversesqrt(max(max(dot(t, t), dot(b, b)), 1e-20));
            return normalize(mat3(t * s, b * s, n) * m);
        }

        // Stored depth as distance along the light's axis: the spot's map holds perspective depth.
        float spotLinear(float depth)
        {
            float z = depth * 2.0 - 1.0;
            return 2.0 * spotNear * spotFar / (spotFar + spotNear - z * (spotFar - spotNear));
        }

        // Two by two depth comparisons weighted by where the point falls between the texels:
        // edges shade smoothly over a texel instead of stepping. Depths compared in the map's own
        // terms, or as distances when the map is the spot's.
        float shadowLookup(sampler2D map, vec2 uv, float ref, float texel, bool linear)
        {
            vec2 st = uv / texel - 0.5;
            vec2 f = fract(st);
            vec2 p = (floor(st) + 0.5) * texel;
            // Explicit level: no derivatives, so pixels the light misses skip the lookups.
            vec4 d = vec4(textureLod(map, p, 0.0).r, textureLod(map, p + vec2(texel, 0.0), 0.0).r,
                textureLod(map, p + vec2(0.0, texel), 0.0).r, textureLod(map, p + vec2(texel), 0.0).r);
            if (linear) d = vec4(spotLinear(d.x), spotLinear(d.y), spotLinear(d.z), spotLinear(d.w));
            vec4 lit = step(vec4(ref), d);
            return mix(mix(lit.x, lit.y, f.x), mix(lit.z, lit.w, f.x), f.y);
        }

        float shadowFilter(sampler2D map, vec2 uv, float ref, float texel, bool linear)
        {
            if (uv.x <= 0.0 || uv.y <= 0.0 || uv.x >= 1.0 || uv.y >= 1.0) return 1.0;
            if (shadowSoft == 0) return shadowLookup(map, uv, ref, texel, linear);
            // Softer: four smooth lookups a texel and a half apart.
            float o = texel * 1.5;
            return 0.25 * (shadowLookup(map, uv + vec2(-o, -o), ref, texel, linear) + shadowLookup(map, uv + vec2(o, -o), ref, texel, linear)
                + shadowLookup(map, uv + vec2(-o, o), ref, texel, linear) + shadowLookup(map, uv + vec2(o, o), ref, texel, linear));
        }

        // Acne comes from a lit surface comparing itself with the texels beside it, worst where
        // the light grazes it: the point is pushed off its surface by about a texel and compared
        // with a margin that grows with the slope (the ground ahead of the flashlight).
        float spotShadow(vec3 n, vec3 l)
        {
            float axial = max(dot(fragPosition - spotPos, spotDir), spotNear);
            float world = axial * spotTan * 2.0 * spotTexel;
            float cosTheta = clamp(dot(n, l), 0.05, 1.0);
            float slope = min(sqrt(1.0 - cosTheta * cosTheta) / cosTheta, 10.0);
            vec4 c = spotMatrix * vec4(fragPosition + n * world, 1.0);
            vec2 uv = c.xy / c.w * 0.5 + 0.5;
            float ref = dot(fragPosition + n * world - spotPos, spotDir) - world * (1.0 + 2.0 * slope);
            return shadowFilter(spotShadowMap, uv, ref, spotTexel, true);
        }

        float sunShadow(vec3 n)
        {
            float cosTheta = clamp(dot(n, -dirDirection), 0.05, 1.0);
            float slope = min(sqrt(1.0 - cosTheta * cosTheta) / cosTheta, 10.0);
            vec4 c = sunMatrix * vec4(fragPosition + n * sunWorldTexel * 1.5, 1.0);
            vec3 p = c.xyz * 0.5 + 0.5;
            // The map's depth runs linearly over sunDepth metres.
            return shadowFilter(sunShadowMap, p.xy, p.z - sunWorldTexel * (1.0 + 2.0 * slope) / sunDepth, sunTexel, false);
        }

        // Distance fog, and a snow haze that is thickest low down, integrated along the view ray
        // (the engine's RenderSettings.FogFactor).
        float fogAmount(float dist)
        {
            float lin = clamp((dist - fogStart) / max(fogEnd - fogStart, 1e-3), 0.0, 1.0);
            float h = max(hazeFalloff, 0.01);
            // The density at the eye, e^-((eye - base) / falloff), is the same for every pixel: worked out once a frame.
            float a = hazeAtEye;
            float rise = (fragPosition.y - viewPos.y) / h;
            float mean = abs(rise) < 1e-3 ? a : a * (1.0 - exp(-rise)) / rise;
            float haze = 1.0 - exp(-hazeDensity * dist * min(mean, 50.0));
            return 1.0 - (1.0 - lin) * (1.0 - haze);
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 geo = n;
        #ifdef NORMAL_MAPS
            vec3 dp1 = dFdx(fragPosition);
            vec3 dp2 = dFdy(fragPosition);
            vec2 duv1 = dFdx(fragTexCoord);
            vec2 duv2 = dFdy(fragTexCoord);
            if (normalOn == 1 && unlit == 0) n = bumped(n, dp1, dp2, duv1, duv2);
        #endif
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                // Baked surfaces already hold the sky, the sun (and its shadows) and the baked lamps.
                vec3 light;
                if (bakedMode == 0)
                {
                    float sunLit = max(dot(n, -dirDirection), 0.0);
        #ifdef SUN_SHADOW
                    if (sunShadowOn == 1 && sunLit > 0.0) sunLit *= sunShadow(geo);
        #endif
                    light = ambient + sunLit * dirColor;
                }
                else light = bakedLight(n);
                int points = bakedMode == 0 ? pointCount : min(pointCount, livePointCount);
                for (int i = 0; i < MAX_POINT; i++)
                {
                    if (i >= points) break;
                    vec3 toLight = pointPos[i] - fragPosition;
                    float d = length(toLight);
                    if (d < pointRange[i])
                        light += max(dot(n, toLight / max(d, 1e-4)), 0.0) * pointColor[i] * falloff(d, pointRange[i]);
                }
                if (spotOn == 1)
                {
                    vec3 toLight = spotPos - fragPosition;
                    float d = length(toLight);
                    vec3 l = toLight / max(d, 1e-4);
                    float cone = smoothstep(spotCosOuter, spotCosInner, dot(-l, spotDir));
                    float lit = max(dot(n, l), 0.0) * cone;
                    if (d < spotRange && lit > 0.0)
                    {
        #ifdef SPOT_SHADOW
                        if (spotShadowOn == 1) lit *= spotShadow(geo, l);
        #endif
                        light += lit * spotColor * falloff(d, spotRange);
                    }
                }
                color *= light;
            }
            color += emission;
            if (fogOn == 1) color = mix(color, fogColor, fogAmount(length(viewPos - fragPosition)));
            finalColor = vec4(finishColor(color), base.a);
        }
        """;

    /// <summary>The plain path, for a GL that refuses the full shader: lights, lightmaps and linear fog, no shadows or grade.</summary>
    public const string BasicFragment = $$"""
        #version 330
        #define MAX_POINT 8
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 dirDirection;
        uniform vec3 dirColor;
        uniform int pointCount;
        uniform vec3 pointPos[MAX_POINT];
        uniform vec3 pointColor[MAX_POINT];
        uniform float pointRange[MAX_POINT];
        uniform int spotOn;
        uniform vec3 spotPos;
        uniform vec3 spotDir;
        uniform vec3 spotColor;
        uniform float spotRange;
        uniform float spotCosOuter;
        uniform float spotCosInner;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 finalColor;
        {{LightmapShading.FragmentDeclarations}}

        // Same falloff as Light.Attenuation on the engine side.
        float falloff(float d, float range)
        {
            float x = d / range;
            float e = clamp(1.0 - x * x * x * x, 0.0, 1.0);
            return e * e / (1.0 + 25.0 * x * x);
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                // Baked surfaces already hold the sky, the sun and the baked lamps.
                vec3 light = bakedMode == 0 ? ambient + max(dot(n, -dirDirection), 0.0) * dirColor : bakedLight(n);
                int points = bakedMode == 0 ? pointCount : min(pointCount, livePointCount);
                for (int i = 0; i < MAX_POINT; i++)
                {
                    if (i >= points) break;
                    vec3 toLight = pointPos[i] - fragPosition;
                    float d = length(toLight);
                    if (d < pointRange[i])
                        light += max(dot(n, toLight / max(d, 1e-4)), 0.0) * pointColor[i] * falloff(d, pointRange[i]);
                }
                if (spotOn == 1)
                {
                    vec3 toLight = spotPos - fragPosition;
                    float d = length(toLight);
                    vec3 l = toLight / max(d, 1e-4);
                    float cone = smoothstep(spotCosOuter, spotCosInner, dot(-l, spotDir));
                    if (d < spotRange)
                        light += max(dot(n, l), 0.0) * spotColor * cone * falloff(d, spotRange);
                }
                color *= light;
            }
            color += emission;
            if (fogOn == 1)
            {
                float dist = length(viewPos - fragPosition);
                float f = clamp((dist - fogStart) / max(fogEnd - fogStart, 1e-3), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>Writes depth only: shadow casters drawn from a light.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour is a constant because the lighting shader reads back the depth that the GL stores
    /// from gl_Position. The mvp of this pass has to use the same light view and projection as
    /// spotMatrix or sunMatrix, or shadows land away from their casters. No texture is read and
    /// nothing is discarded, so a caster with transparent holes shadows as whole triangles. The
    /// spot's depth is perspective, and spotLinear turns it back into distance: 0 gives spotNear
    /// and 1 gives spotFar. The sun's is compared as stored. A point a quarter of the way from lit
    /// texels to shaded ones gets 0.75.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Sky gradient and particles: their own colour, graded like the lit surfaces.</summary>
    public const string FlatFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        GRADE_FUNCTIONS

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(finishColor(c.rgb), c.a);
        }
        """;

    /// <summary>
    /// The lighting shader with only the steps a quality draws compiled in: a software GL runs
    /// every step it is given, taken or not, so what is off must not be in the program at all.
    /// </summary>
    public static string Lit(bool normalMaps, bool spotShadow, bool sunShadow)
    {
        // Each flag adds one define, and the matching #ifdef in LitFragment keeps or drops that
        // step: Lit(true, false, true) defines NORMAL_MAPS and SUN_SHADOW. Compiling a step in
        // does not switch it on, as normalOn, spotShadowOn or sunShadowOn still has to be 1 when
        // drawing. Setting sunShadowOn to 1 in a program built without SUN_SHADOW changes nothing.
        // The names have to match the #ifdef lines letter for letter, since a define that nothing
        // tests raises no error and the step just stays out. The GL may remove uniforms that only
        // a dropped step reads, and their location is then -1.
        var defines = (normalMaps ? "#define NORMAL_MAPS\n" : "") + (spotShadow ? "#define SPOT_SHADOW\n" : "") + (sunShadow ? "#define SUN_SHADOW\n" : "");
        // GLSL allows only comments and white space before #version, so the defines go right
        // behind it, ahead of the first #ifdef. The search text ends in a line feed, and a raw
        // string takes its line breaks from the source file, so this source has to keep LF
        // endings: with CRLF nothing matches and the defines are lost without an error.
        // GradeFunctions lands above main because GLSL needs finishColor declared before its call.
        // Replace swaps each occurrence, so the word must not be used elsewhere in LitFragment.
        // With all flags false the second Replace puts back the same text.
        return LitFragment.Replace("GRADE_FUNCTIONS", GradeFunctions, StringComparison.Ordinal)
            .Replace("#version 330\n", "#version 330\n" + defines, StringComparison.Ordinal);
    }
    /// <summary>
    /// Builds the string anew on each read. Sky and particles match the lit surfaces only while
    /// both programs get the same grade uniforms. toneShoulder leaves values below gradeShoulder
    /// alone and bends higher ones towards 1: with a shoulder of 0.8, 1.0 becomes 0.8 + 0.2 * (1 -
    /// e^-1) = 0.926. The vignette term is 0 at the centre and 1 in a corner, so a vignette of 0.3
    /// leaves corners at 0.7. screenSize has to be in pixels of the target, as gl_FragCoord is.
    /// With gradeOn at 0 the vignette is skipped too, and alpha passes through ungraded.
    /// </summary>
    public static string Flat => FlatFragment.Replace("GRADE_FUNCTIONS", GradeFunctions, StringComparison.Ordinal);
}
