/*
 * Holds the GLSL text for drawing the world in passes whose stages must agree with each other. The
 * depth shaders draw geometry from the light, and the lit fragment shader compares that depth,
 * read from shadowMap, with the position its vertex stage projected through lightVP. Both lit
 * vertex shaders feed the same fragment shader, so instanced and plain meshes are shaded alike.
 * The sky shares the sunDir convention with the lit shader: the vector runs from the sun towards
 * the scene and is negated before use.
 */
namespace Vorn.Host.Render;

/// <summary>GLSL 330 sources of the world painter: lit surfaces (plain and instanced), shadow depth, sky.</summary>
internal static class WorldShaders
{
    /// <summary>
    /// Names and types here must match the inputs in LitFragmentFor, or the program will not link.
    /// fragLight stays in undivided clip space; sunVisibility does the divide by w.
    /// </summary>
    private const string LitVaryings = """
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec4 fragLight;
        """;

    /// <summary>
    /// Here mvp must already include the model transform, because it is applied to the raw
    /// vertexPosition, while matModel separately yields the world position for lighting, fog and
    /// the shadow lookup. The "\n" after #version matters, since the directive ends at the line
    /// break.
    /// </summary>
    public const string LitVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        """ + "\n" + LitVaryings + "\n" + """
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            fragLight = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Unlike in LitVertex, mvp is applied to the world position, so it must not contain the
    /// instance's own transform or that would count twice. A mat4 attribute fills four consecutive
    /// locations, here 10 to 13. Normals use the instance matrix itself, which keeps their
    /// direction right for rotation and uniform scale.
    /// </summary>
    public const string LitVertexInstanced = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        """ + "\n" + LitVaryings + "\n" + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            fragLight = lightVP * world;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Built by a call, so it cannot be const. In the shader, points outside the shadow box count
    /// as lit, and shadows reach full weight 1/12 of the box in from its border. The depth bias
    /// grows from 0.0008 facing the sun to 0.003 at grazing angles, against self-shadowing. A
    /// shadowStrength of 0.6 leaves 0.4 of the sunlight in full shadow. Fog follows the squared
    /// product of density and distance: 0.01 at 100 units gives 1 - exp(-1), about 0.63.
    /// </summary>
    public static readonly string LitFragment = LitFragmentFor(softShadows: true, simpleLighting: false);

    /// <summary>The lit fragment shader: 4 blended shadow taps or one; full lighting or sun and ambient only (cheap).</summary>
    public static string LitFragmentFor(bool softShadows, bool simpleLighting) =>
        "#version 330\n" + (softShadows ? "#define SOFT_SHADOWS\n" : string.Empty) + (simpleLighting ? "#define SIMPLE_LIGHT\n" : string.Empty) + """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec4 fragColor;
        in vec4 fragLight;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float specular;
        uniform float texScale;
        uniform int unlit;
        uniform int shadowsOn;
        uniform float shadowStrength;
        uniform float shadowTexel;
        out vec4 finalColor;

        float litAt(vec2 uv, float depth)
        {
            return depth > texture(shadowMap, uv).r ? 0.0 : 1.0;
        }

        // Four depth comparisons blended by the position between texel centres: smooth edges.
        float litBilinear(vec2 uv, float depth)
        {
            vec2 st = uv / shadowTexel - 0.5;
            vec2 f = fract(st);
            vec2 base = (floor(st) + 0.5) * shadowTexel;
            float a = litAt(base, depth);
            float b = litAt(base + vec2(shadowTexel, 0.0), depth);
            float c = litAt(base + vec2(0.0, shadowTexel), depth);
            float d = litAt(base + vec2(shadowTexel, shadowTexel), depth);
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        }

        float sunVisibility(float ndl)
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float depth = p.z - mix(0.003, 0.0008, ndl);
        #ifdef SOFT_SHADOWS
            float lit = litBilinear(p.xy, depth);
        #else
            float lit = litAt(p.xy, depth);
        #endif
            // Fade out towards the edge of the shadow box so its border never shows.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, lit, fade);
        }

        void main()
        {
            vec4 base = texture(texture0, fragUV * texScale) * colDiffuse * fragColor;
            if (unlit == 1)
            {
                finalColor = vec4(base.rgb + emission, base.a);
                return;
            }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toSun = -sunDir;
            float ndl = max(dot(n, toSun), 0.0);
            float vis = 1.0;
            if (shadowsOn == 1 && ndl > 0.0) vis = sunVisibility(ndl);
            vis = mix(1.0 - shadowStrength, 1.0, vis);
            vec3 ambient = mix(ambGround, ambSky, n.y * 0.5 + 0.5);
            float dist = length(viewPos - fragPos);
        #ifdef SIMPLE_LIGHT
            vec3 color = base.rgb * (ambient + sunColor * ndl * vis) + emission;
        #else
            vec3 toEye = normalize(viewPos - fragPos);
            vec3 halfway = normalize(toSun + toEye);
            float shine = pow(max(dot(n, halfway), 0.0), 40.0) * specular * step(0.0001, ndl);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.18;
            vec3 color = base.rgb * (ambient + sunColor * ndl * vis) + sunColor * shine * vis + ambSky * rim * base.rgb + emission;
        #endif
            float fog = 1.0 - exp(-(fogDensity * dist) * (fogDensity * dist));
            color = mix(color, fogColor, clamp(fog, 0.0, 1.0));
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>
    /// For the shadow lookup to match, mvp must be the light's view-projection times the model
    /// matrix, the same product LitVertex forms with lightVP and matModel.
    /// </summary>
    public const string DepthVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The instance transform is applied first, so mvp carries only what follows it. Location 10
    /// matches LitVertexInstanced, letting both passes read the same instance attribute.
    /// </summary>
    public const string DepthVertexInstanced = "#version 330\n" + """
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour is a constant because the shadow test needs only depth, which the rasteriser
    /// writes from gl_Position.
    /// </summary>
    public const string DepthFragment = "#version 330\n" + """
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // The sky is a screen-filling quad given in clip space on the far plane, drawn after the
    // opaque world so that only the uncovered pixels are shaded.
    public const string SkyVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); }
        """;

    /// <summary>
    /// Rebuilds each pixel's view ray from its window position, so screenSize must be in the pixels
    /// of the target being drawn. The centre gives camForward; the right edge adds camRight *
    /// tanHalf.x. Both gradients start at skyHorizon, so they meet without a seam, and exponents
    /// below 1 leave it quickly: dir.y of 0.1 is already 0.28 of the way to skyTop. Below the
    /// horizon dir.y is negated because pow needs a non-negative base. The disc fades out between
    /// about 1.4 and 2.1 degrees from the sun.
    /// </summary>
    public const string SkyFragment = "#version 330\n" + """
        uniform vec2 screenSize;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform int sunDisc;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            vec3 color;
            if (dir.y >= 0.0) color = mix(skyHorizon, skyTop, pow(dir.y, 0.55));
            else color = mix(skyHorizon, skyBottom, pow(-dir.y, 0.35));
            if (sunDisc == 1)
            {
                float s = max(dot(dir, -sunDir), 0.0);
                color += sunColor * (smoothstep(0.9993, 0.9997, s) * 1.2 + pow(s, 24.0) * 0.22);
            }
            finalColor = vec4(color, 1.0);
        }
        """;
}
