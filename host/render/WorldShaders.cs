namespace Vorn.Host.Render;

/// <summary>GLSL 330 sources of the world painter: lit surfaces (plain and instanced), shadow depth, sky.</summary>
/// <remarks>
/// The lit shaders are built per feature set (<see cref="LitFeatures"/>), so each preset pays
/// only for what it shows. Self-lit surfaces use the material's emission (added after the light,
/// so they glow in the dark; unlit materials skip light and fog entirely). Up to
/// <see cref="MaxPointLights"/> point lights (street lamps, headlights) are summed with the sun:
/// per pixel on the per-pixel presets, per vertex on the vertex-lit one, where they cost a few
/// instructions per vertex instead of per pixel. A scene without point lights passes a count of 0.
/// </remarks>
internal static class WorldShaders
{
    /// <summary>Point lights a lit shader takes at most (the nearest ones of the frame).</summary>
    public const int MaxPointLights = Vorn.Engine.Render.RenderSystem.MaxPointLights;

    /// <summary>
    /// The lit vertex shader for a set of features. Only what the features need is computed and
    /// passed on: on a software rasteriser every varying is interpolated for every pixel, so the
    /// texture coordinates come only with a texture and the shadow-map position only with
    /// shadows. With <see cref="LitFeatures.VertexLighting"/> the light (sun, ambient, glow and
    /// the point lights) is worked out here, per vertex, and the fragment shader only fogs (and,
    /// with shadows, scales the sunlit part that comes apart by the shadow map).
    /// </summary>
    public static string LitVertexFor(LitFeatures f) => "#version 330\n" + Defines(f) + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        uniform float texScale;
        out vec2 fragUV;
        #endif
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        out vec4 fragColor;
        out vec3 fragEye;
        #ifdef SHADOWS
        uniform mat4 lightVP;
        out vec3 fragLight;
        #endif
        #ifdef VERTEX_LIGHT
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec3 emission;
        uniform int unlit;
        uniform int pointCount;
        uniform vec4 pointPos[MAX_POINT_LIGHTS];
        uniform vec3 pointColor[MAX_POINT_LIGHTS];
        #ifdef SHADOWS
        out vec3 fragSun;
        #endif
        #else
        out vec3 fragNormal;
        #endif
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            vec4 base = colDiffuse * vertexColor;
            fragEye = world.xyz - viewPos;
        #ifdef TEXTURED
            fragUV = vertexTexCoord * texScale;
        #endif
        #ifdef SHADOWS
            // The sun's projection is orthographic (w is 1), so the shadow-map coordinates are
            // linear over a triangle and are worked out here, not per pixel.
            fragLight = (lightVP * world).xyz * 0.5 + 0.5;
        #endif
        #ifdef VERTEX_LIGHT
            vec3 light = vec3(1.0);
            vec3 sun = sunColor * max(dot(n, -sunDir), 0.0);
        #ifdef SHADOWS
            // The sunlit part goes on apart: the fragment shader scales it by the shadow map.
            fragSun = unlit == 0 ? base.rgb * sun : vec3(0.0);
            sun = vec3(0.0);
        #endif
            if (unlit == 0)
            {
                light = mix(ambGround, ambSky, n.y * 0.5 + 0.5) + sun;
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPos[i].xyz - world.xyz;
                    float falloff = max(1.0 - dot(d, d) * pointPos[i].w, 0.0);
                    light += pointColor[i] * (falloff * falloff * max(dot(n, normalize(d)), 0.0));
                }
            }
        #ifdef TEXTURED
            // The glow is added after the texture, in the fragment shader.
            fragColor = vec4(base.rgb * light, base.a);
        #else
            fragColor = vec4(base.rgb * light + emission, base.a);
        #endif
        #else
            fragNormal = n;
            fragColor = base;
        #endif
        }
        """;

    /// <summary>The lit fragment shader for a set of features (see <see cref="LitVertexFor"/>).</summary>
    public static string LitFragmentFor(LitFeatures f) => "#version 330\n" + Defines(f) + """
        in vec4 fragColor;
        in vec3 fragEye;
        #ifdef TEXTURED
        in vec2 fragUV;
        uniform sampler2D texture0;
        #endif
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 emission;
        uniform int unlit;
        out vec4 finalColor;
        #ifndef VERTEX_LIGHT
        in vec3 fragNormal;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform float specular;
        uniform vec3 viewPos;
        uniform int pointCount;
        uniform vec4 pointPos[MAX_POINT_LIGHTS];
        uniform vec3 pointColor[MAX_POINT_LIGHTS];
        #endif
        #if defined(SHADOWS) && defined(VERTEX_LIGHT)
        in vec3 fragSun;
        #endif
        #ifdef SHADOWS
        in vec3 fragLight;
        #ifdef COMPARE_SHADOWS
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform float shadowStrength;
        uniform float shadowTexel;

        #ifndef COMPARE_SHADOWS
        float litAt(vec2 uv, float depth)
        {
            return depth > texture(shadowMap, uv).r ? 0.0 : 1.0;
        }
        #endif

        float sunVisibility(float ndl)
        {
            vec3 p = fragLight;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float depth = p.z - mix(0.003, 0.0008, ndl);
        #ifdef COMPARE_SHADOWS
            // The texture compares the four texels round the point and blends them by its place
            // between their centres (linear filtering of the comparisons): smooth edges, one fetch.
            float lit = texture(shadowMap, vec3(p.xy, depth));
        #elif defined(SOFT_SHADOWS)
            // Four depth comparisons blended by the position between texel centres: smooth edges.
            vec2 st = p.xy / shadowTexel - 0.5;
            vec2 f = fract(st);
            vec2 at = (floor(st) + 0.5) * shadowTexel;
            float a = litAt(at, depth);
            float b = litAt(at + vec2(shadowTexel, 0.0), depth);
            float c = litAt(at + vec2(0.0, shadowTexel), depth);
            float d = litAt(at + vec2(shadowTexel, shadowTexel), depth);
            float lit = mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        #else
            float lit = litAt(p.xy, depth);
        #endif
            // Fade out towards the edge of the shadow box so its border never shows.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, lit, fade);
        }
        #endif

        void main()
        {
            vec4 base = fragColor;
        #ifdef TEXTURED
            vec4 tex = texture(texture0, fragUV);
            base *= tex;
        #endif
            if (unlit == 1)
            {
                finalColor = vec4(base.rgb + emission, base.a);
                return;
            }
        #ifdef VERTEX_LIGHT
            vec3 color = base.rgb;
        #ifdef SHADOWS
            vec3 sunlit = fragSun;
        #ifdef TEXTURED
            sunlit *= tex.rgb;
        #endif
            // Only surfaces the sun reaches look the shadow map up.
            if (sunlit.r + sunlit.g + sunlit.b > 0.0001) color += sunlit * mix(1.0 - shadowStrength, 1.0, sunVisibility(0.5));
        #endif
        #ifdef TEXTURED
            color += emission;
        #endif
        #else
            vec3 n = normalize(fragNormal);
            vec3 toSun = -sunDir;
            float ndl = max(dot(n, toSun), 0.0);
            float vis = 1.0;
        #ifdef SHADOWS
            if (ndl > 0.0) vis = mix(1.0 - shadowStrength, 1.0, sunVisibility(ndl));
            else vis = 1.0 - shadowStrength;
        #endif
            vec3 ambient = mix(ambGround, ambSky, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(-fragEye);
            vec3 halfway = normalize(toSun + toEye);
            float shine = pow(max(dot(n, halfway), 0.0), 40.0) * specular * step(0.0001, ndl);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.18;
            vec3 light = ambient + sunColor * ndl * vis;
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPos[i].xyz - (fragEye + viewPos);
                float falloff = max(1.0 - dot(d, d) * pointPos[i].w, 0.0);
                light += pointColor[i] * (falloff * falloff * max(dot(n, normalize(d)), 0.0));
            }
            vec3 color = base.rgb * light + sunColor * shine * vis + ambSky * rim * base.rgb + emission;
        #endif
            float fd = length(fragEye) * fogDensity;
            color = mix(color, fogColor, clamp(1.0 - exp(-fd * fd), 0.0, 1.0));
            finalColor = vec4(color, base.a);
        }
        """;

    private static string Defines(LitFeatures f) =>
        "#define MAX_POINT_LIGHTS " + MaxPointLights + "\n" +
        (f.Instanced ? "#define INSTANCED\n" : string.Empty) +
        (f.Textured ? "#define TEXTURED\n" : string.Empty) +
        (f.ShadowTaps > 0 ? "#define SHADOWS\n" : string.Empty) +
        (f.ShadowTaps > 1 ? "#define SOFT_SHADOWS\n" : string.Empty) +
        (f.ShadowTaps > 0 && f.CompareShadows ? "#define COMPARE_SHADOWS\n" : string.Empty) +
        (f.VertexLighting ? "#define VERTEX_LIGHT\n" : string.Empty);

    public const string DepthVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthVertexInstanced = "#version 330\n" + """
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = "#version 330\n" + """
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // The sky is a quad given in clip space on the far plane over the part of the screen above the
    // horizon, drawn after the opaque world so that only the uncovered pixels are shaded. Below the
    // horizon it is the fog colour the frame was cleared to.
    public const string SkyVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); }
        """;

    // The cheap sky: the same colours worked out at the corners of a coarse grid over the screen
    // and blended between them, so a pixel of sky costs one interpolation. The gradient is smooth
    // enough that the grid does not show; the sharp sun disc is left out, its soft glow kept.
    public const string SkyGridVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBelow;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform int sunDisc;
        out vec3 skyColor;
        void main()
        {
            vec2 ndc = vertexPosition.xy;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            vec3 color;
            if (dir.y >= 0.0) color = mix(skyHorizon, skyTop, pow(dir.y, 0.55));
            else color = skyBelow;
            if (sunDisc == 1) color += sunColor * pow(max(dot(dir, -sunDir), 0.0), 24.0) * 0.22;
            skyColor = color;
            gl_Position = vec4(ndc, 1.0, 1.0);
        }
        """;

    public const string SkyGridFragment = "#version 330\n" + """
        in vec3 skyColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(skyColor, 1.0); }
        """;

    public const string SkyFragment = "#version 330\n" + """
        uniform vec2 screenSize;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBelow;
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
            else color = skyBelow;
            if (sunDisc == 1)
            {
                float s = max(dot(dir, -sunDir), 0.0);
                color += sunColor * (smoothstep(0.9993, 0.9997, s) * 1.2 + pow(s, 24.0) * 0.22);
            }
            finalColor = vec4(color, 1.0);
        }
        """;
}

/// <summary>
/// What one lit shader does: instanced placements, a texture, 0 (none), 1 (hard) or 4 (soft)
/// shadow-map taps, and light worked out per vertex (cheap) instead of per pixel with highlights.
/// With <see cref="CompareShadows"/> the shadow map is read through the texture's own depth
/// comparison with linear filtering: the four taps' blend in one fetch.
/// </summary>
internal readonly record struct LitFeatures(bool Instanced, bool Textured, int ShadowTaps, bool VertexLighting, bool CompareShadows = false)
{
    /// <summary>A small number for a table of shaders (0 to 47).</summary>
    public int Index => (Instanced ? 1 : 0) | (Textured ? 2 : 0) | (VertexLighting ? 4 : 0) | ((ShadowTaps <= 0 ? 0 : ShadowTaps == 1 ? 1 : 2) * 8) |
                        (CompareShadows && ShadowTaps > 0 ? 24 : 0);

    public const int Count = 48;
}
