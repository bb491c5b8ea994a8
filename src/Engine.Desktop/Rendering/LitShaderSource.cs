/*
 * Holds the GLSL text of two shader programs: a lit one that shades surfaces and a depth one that
 * exists for its depth output alone. Vertex passes world position, normal, texture coordinate and
 * colour to the fragment stage, whose text Fragment makes from FragmentBody with alpha clipping
 * switched in or out. Attribute and uniform names are the contract with the code that sets them;
 * raylib itself looks up names such as vertexPosition, mvp, matModel and colDiffuse when it loads
 * a shader. MaxPointLights has to equal MAX_POINT_LIGHTS in the GLSL, because nothing ties the two
 * numbers together.
 */
namespace Oskerfell.Engine.Desktop.Rendering;

/// <summary>
/// GLSL 330 programs of the 3D pass. The lit program takes one directional light with an optional
/// shadow map, a handful of point and spot lights, an ambient term and distance fog; the depth
/// program fills the shadow map.
/// </summary>
internal static class LitShaderSource
{
    /// <summary>Most point and spot lights one draw takes.</summary>
    public const int MaxPointLights = 8;

    /// <summary>
    /// The position goes out twice: in world space for lighting, fog and the shadow lookup, and
    /// through mvp for the rasteriser. The normal is multiplied with w = 0 so that a translation in
    /// the matrix cannot shift it, then brought back to unit length because the matrix may carry
    /// scale. The out names must match the in names of FragmentBody, or the two stages do not link.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit fragment program; <paramref name="alphaClip"/> adds the discard of see-through texels, which costs early depth rejection, so only blended surfaces take it.</summary>
    public static string Fragment(bool alphaClip) => FragmentBody.Replace("#define ALPHA_CLIP", alphaClip ? "#define ALPHA_CLIP 1" : "");

    /// <summary>
    /// A point light fades by (1 - d²/r²)², reaching zero at its range: at half range it gives
    /// 0.75² = 0.5625. A pointSpot w of -2 lies below any cosine and marks a light without a cone;
    /// a spot with edge cosine 0.8 reaches full strength at 0.9, halfway to 1. A shadow kernel of 3
    /// averages nine tests at -1, 0 and 1 texels each way, and 0 skips the lookup. With
    /// emissiveMasked, low texture alpha means strong glow, so opacity comes from the tint and
    /// vertex colour instead.
    /// </summary>
    private const string FragmentBody = """
        #version 330
        #define ALPHA_CLIP
        #define MAX_POINT_LIGHTS 8
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;

        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;

        uniform vec3 viewPosition;
        uniform vec3 ambient;
        uniform vec3 moonDirection;
        uniform vec3 moonColour;
        uniform int pointCount;
        uniform vec4 pointPositionRange[MAX_POINT_LIGHTS];
        uniform vec3 pointColour[MAX_POINT_LIGHTS];
        uniform vec4 pointSpot[MAX_POINT_LIGHTS];

        uniform vec3 emissive;
        uniform int emissiveMasked;
        uniform float shininess;
        uniform int receiveShadows;
        uniform int doubleSided;
        uniform int shadowKernel;
        uniform float shadowTexel;
        uniform float shadowNormalOffset;
        uniform mat4 lightViewProjection;

        uniform vec3 fogColour;
        uniform float fogHalfDistance;

        out vec4 finalColor;

        float shadowFactor(vec3 normal)
        {
            if (shadowKernel == 0 || receiveShadows == 0) return 1.0;
            // Looking the shadow up a little out along the normal keeps lit faces from shadowing themselves.
            vec4 lightSpace = lightViewProjection * vec4(fragPosition + normal * shadowNormalOffset, 1.0);
            vec3 p = lightSpace.xyz / lightSpace.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - max(dot(normal, -moonDirection), 0.0);
            float bias = 0.0004 + 0.0012 * slope;
            float lit = 0.0;
            float taps = 0.0;
            float centre = float(shadowKernel - 1) * 0.5;
            for (int x = 0; x < shadowKernel; x++)
            {
                for (int y = 0; y < shadowKernel; y++)
                {
                    vec2 offset = vec2(float(x) - centre, float(y) - centre) * shadowTexel;
                    float depth = texture(shadowMap, p.xy + offset).r;
                    lit += (p.z - bias > depth) ? 0.0 : 1.0;
                    taps += 1.0;
                }
            }
            return lit / taps;
        }

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 albedo = texel * colDiffuse * fragColor;
            float glow = 1.0;
            if (emissiveMasked == 1)
            {
                glow = 1.0 - texel.a;
                albedo.a = colDiffuse.a * fragColor.a;
            }
        #ifdef ALPHA_CLIP
            if (albedo.a < 0.02) discard;
        #endif

            vec3 normal = normalize(fragNormal);
            vec3 toEye = normalize(viewPosition - fragPosition);
            if (doubleSided == 1 && dot(normal, toEye) < 0.0) normal = -normal;

            float exponent = mix(4.0, 96.0, shininess);
            float specularStrength = shininess * 0.9;

            vec3 light = ambient;
            vec3 specular = vec3(0.0);

            vec3 toMoon = -moonDirection;
            float moonDiffuse = max(dot(normal, toMoon), 0.0);
            float shade = moonDiffuse > 0.0 ? shadowFactor(normal) : 1.0;
            light += moonColour * moonDiffuse * shade;
            vec3 halfMoon = normalize(toMoon + toEye);
            specular += moonColour * pow(max(dot(normal, halfMoon), 0.0), exponent) * specularStrength * shade * step(0.0, moonDiffuse);

            for (int i = 0; i < MAX_POINT_LIGHTS; i++)
            {
                if (i >= pointCount) break;
                vec3 offset = pointPositionRange[i].xyz - fragPosition;
                float distance = length(offset);
                float range = pointPositionRange[i].w;
                if (distance >= range) continue;
                vec3 toLight = offset / max(distance, 1e-4);
                float fade = 1.0 - (distance * distance) / (range * range);
                fade *= fade;
                if (pointSpot[i].w > -1.5)
                {
                    float cosine = dot(-toLight, pointSpot[i].xyz);
                    fade *= smoothstep(pointSpot[i].w, mix(pointSpot[i].w, 1.0, 0.5), cosine);
                }
                float diffuse = max(dot(normal, toLight), 0.0);
                light += pointColour[i] * diffuse * fade;
                vec3 halfway = normalize(toLight + toEye);
                specular += pointColour[i] * pow(max(dot(normal, halfway), 0.0), exponent) * specularStrength * fade * step(0.0, diffuse);
            }

            vec3 colour = albedo.rgb * light + specular + emissive * texel.rgb * glow;
            if (fogHalfDistance > 0.0)
            {
                float fog = 1.0 - exp2(-length(viewPosition - fragPosition) / fogHalfDistance);
                colour = mix(colour, fogColour, fog);
            }
            finalColor = vec4(colour, albedo.a);
        }
        """;

    /// <summary>
    /// Needs no normal or colour, since the rasteriser takes depth from gl_Position alone. In the
    /// shadow pass mvp holds the light's view and projection times the model matrix.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Depth is stored without a line for it here; the constant colour has nowhere to go in a
    /// target that, like ShadowMap's, has only a depth attachment.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
