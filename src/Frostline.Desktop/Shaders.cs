namespace Frostline.Desktop;

/// <summary>The one lighting shader: a directional light, point lights, a spot light, linear fog.</summary>
internal static class Shaders
{
    public const int MaxPointLights = 8;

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

    public const string LitFragment = $$"""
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
}
