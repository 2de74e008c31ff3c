namespace Hardpoint.Desktop.Drawing;

/// <summary>GLSL 330 sources: lit geometry (baked and instanced) and particles. All lighting is in game space.</summary>
internal static class ShaderSources
{
    // The sky's and the sun's light at a unit normal and the fog at a point, shared by both vertex lightings.
    const string SunSkyAndFog = """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        vec3 ambientAt(vec3 n)
        {
            return mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
        }
        float sunAt(vec3 n)
        {
            return max(dot(n, sunDir), 0.0);
        }
        // The fog at the vertex, as the lighting found it.
        float vertexFog;
        float fogAt(vec3 world)
        {
            float fog = clamp((length(world - viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return fog * fog * (3.0 - 2.0 * fog);
        }
        """;

    // Lighting runs per vertex: software rasterisers pay per pixel, and the shapes are flat-faced or finely
    // tessellated, so the result matches per-pixel lighting closely at a fraction of the cost.
    // The sun's view is orthographic, so the position in the shadow map (0 to 1, depth too, less the depth bias)
    // is made here and carried straight. It is taken a little out along the normal (by about a texel), which
    // keeps lit surfaces from shadowing themselves. Everything else is folded per vertex into two colours, so
    // the rasteriser carries three values instead of six: what the pixel has in full shade (ambient light,
    // the sun's share that shadows fade out from towards the map's edge, and the fog), and the sun's share the
    // shadow map may take away (none beyond the map's edge or depth, or without a map).
    const string Lighting = SunSkyAndFog + """
        uniform mat4 lightVP;
        uniform float shadowNormalOffset;
        uniform int shadowMode;
        uniform vec3 fogColor;
        out vec4 fragShade;
        out vec3 fragSun;
        out vec3 fragShadowPos;
        void light(vec3 world, vec3 normal, vec4 base)
        {
            vec3 n = normalize(normal);
            vec3 ambient = base.rgb * ambientAt(n);
            vec3 direct = base.rgb * sunColor * sunAt(n);
            vec4 s = lightVP * vec4(world + n * shadowNormalOffset, 1.0);
            vec3 p = s.xyz / s.w * 0.5 + 0.5;
            fragShadowPos = vec3(p.xy, p.z - 0.0015);
            vec2 edge = abs(p.xy - 0.5) * 2.0;
            float reach = max(edge.x, edge.y);
            float fade = shadowMode > 0 && reach < 1.0 && p.z < 1.0 ? smoothstep(0.8, 1.0, reach) : 1.0;
            float fog = fogAt(world);
            vertexFog = fog;
            fragShade = vec4(mix(ambient + direct * fade, fogColor, fog), base.a);
            fragSun = direct * ((1.0 - fade) * (1.0 - fog));
        }
        """;

    public const string LitVertex = LitVertexHead + Lighting + LitVertexMain;

    const string LitVertexHead = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        uniform vec3 grainGrid;
        out vec3 fragGrain;
        """;

    // The ground (its texture coordinate marks it) carries where it lies on the grain's grid and the share of
    // its colour the fog leaves; the rest carries a share of 0.
    const string LitVertexMain = """
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            light(world, mat3(matModel) * vertexNormal, vertexColor * colDiffuse);
            fragGrain = vec3((world.xz - grainGrid.xy) * grainGrid.z, vertexTexCoord.x < -0.5 ? 1.0 - vertexFog : 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // A fixed brightness of 0.94 to 1.06 at each point of the ground's grid, blended between them per pixel, so
    // that flat ground drawn with few big triangles does not look like plastic. Fog keeps its own colour.
    const string Grain = """
        in vec3 fragGrain;
        uniform vec3 fogColor;
        float grainPoint(ivec2 p)
        {
            uint h = uint(p.x * 73856093) ^ uint(p.y * 19349663);
            h ^= h >> 13u;
            h *= 0x5bd1e995u;
            h ^= h >> 15u;
            return 0.94 + float(h & 1023u) / 1023.0 * 0.12;
        }
        vec3 grained(vec3 color)
        {
            if (fragGrain.z <= 0.0)
                return color;
            vec2 cell = floor(fragGrain.xy);
            vec2 f = fragGrain.xy - cell;
            ivec2 p = ivec2(cell);
            float g = mix(mix(grainPoint(p), grainPoint(p + ivec2(1, 0)), f.x), mix(grainPoint(p + ivec2(0, 1)), grainPoint(p + ivec2(1, 1)), f.x), f.y);
            return color + (g - 1.0) * (color - fogColor * (1.0 - fragGrain.z));
        }
        """;

    /// <summary>Attribute location of the instance matrix (four columns from here) in every instanced shader.</summary>
    public const int InstanceLocation = 12;

    // The instance matrix carries the colour in its bottom row (unused by an affine transform).
    public const string LitInstancedVertex = LitInstancedVertexHead + Lighting + LitInstancedVertexMain;

    const string LitInstancedVertexHead = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        """;

    const string LitInstancedVertexMain = """
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // Inverse-transpose of the linear part, up to scale, from its cofactors.
            vec3 a0 = m[0].xyz, a1 = m[1].xyz, a2 = m[2].xyz;
            vec3 c0 = cross(a1, a2);
            vec3 n = c0 * vertexNormal.x + cross(a2, a0) * vertexNormal.y + cross(a0, a1) * vertexNormal.z;
            light(world.xyz, dot(a0, c0) < 0.0 ? -n : n, tint * colDiffuse);
            gl_Position = mvp * world;
        }
        """;

    // shadowMode 0: no shadow map (Low); 1: one comparison (Medium); 2: four, blended by where the point falls
    // between texels (High). Shadows fade out towards the edge of the map (see Lighting). The comparisons are the
    // shader's own reads of the depth texture here; see LitFragmentCompared for the texture unit doing them.
    const string LitFragmentHead = """
        #version 330
        uniform sampler2D shadowMap;
        uniform int shadowMode;
        uniform float shadowTexels;
        float lit(vec3 p)
        {
            if (shadowMode == 1) return p.z > texture(shadowMap, p.xy).r ? 0.0 : 1.0;
            vec2 t = p.xy * shadowTexels - 0.5;
            vec2 f = fract(t);
            vec2 c = (floor(t) + 0.5) / shadowTexels;
            float d = 1.0 / shadowTexels;
            float z = p.z;
            float a = z > texture(shadowMap, c).r ? 0.0 : 1.0;
            float b = z > texture(shadowMap, c + vec2(d, 0.0)).r ? 0.0 : 1.0;
            float e = z > texture(shadowMap, c + vec2(0.0, d)).r ? 0.0 : 1.0;
            float g = z > texture(shadowMap, c + vec2(d, d)).r ? 0.0 : 1.0;
            return mix(mix(a, b, f.x), mix(e, g, f.x), f.y);
        }
        """;

    public const string LitFragment = LitFragmentHead + LitFragmentMain;

    /// <summary>The static world's: <see cref="LitFragment"/> with the ground's grain.</summary>
    public const string LitStaticFragment = LitFragmentHead + Grain + LitStaticFragmentMain;

    // The same through a shadow sampler: the depth texture compares (and on High blends four comparisons, as
    // above) itself; see DepthCompare.
    const string LitFragmentComparedHead = """
        #version 330
        uniform sampler2DShadow shadowMap;
        float lit(vec3 p)
        {
            return texture(shadowMap, p);
        }
        """;

    public const string LitFragmentCompared = LitFragmentComparedHead + LitFragmentMain;

    public const string LitStaticFragmentCompared = LitFragmentComparedHead + Grain + LitStaticFragmentMain;

    // The map is read only where it can take sun away: not on faces turned from the sun, not beyond its edge.
    const string LitFragmentBody = """
        in vec4 fragShade;
        in vec3 fragSun;
        in vec3 fragShadowPos;
        out vec4 finalColor;
        void main()
        {
            vec3 color = fragShade.rgb;
            if (fragSun.r + fragSun.g + fragSun.b > 0.0)
                color += fragSun * lit(fragShadowPos);
        """;

    const string LitFragmentMain = LitFragmentBody + """
            finalColor = vec4(color, fragShade.a);
        }
        """;

    const string LitStaticFragmentMain = LitFragmentBody + """
            finalColor = vec4(grained(color), fragShade.a);
        }
        """;

    // Without a shadow map the whole colour, fog included, is made per vertex: the rasteriser then carries one
    // colour across each triangle instead of the sun's and the ambient share, the shadow position and the fog.
    const string PlainLighting = SunSkyAndFog + """
        uniform vec3 fogColor;
        out vec4 fragColor;
        void light(vec3 world, vec3 normal, vec4 base)
        {
            vec3 n = normalize(normal);
            vec3 color = base.rgb * (ambientAt(n) + sunColor * sunAt(n));
            vertexFog = fogAt(world);
            fragColor = vec4(mix(color, fogColor, vertexFog), base.a);
        }
        """;

    /// <summary>Lit geometry drawn without a shadow map: the same light and fog as <see cref="LitVertex"/>, per vertex.</summary>
    public const string PlainVertex = LitVertexHead + PlainLighting + LitVertexMain;

    public const string PlainInstancedVertex = LitInstancedVertexHead + PlainLighting + LitInstancedVertexMain;

    public const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public const string PlainStaticFragment = "#version 330\n" + Grain + """
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(grained(fragColor.rgb), fragColor.a);
        }
        """;

    // The overlay's shapes, on raylib's batch attributes: the vertex colour as it is, which is what raylib's own
    // shader makes of it times the shapes' white texel, without reading that texel.
    public const string OverlayShapeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string OverlayShapeFragment = PlainFragment;

    // Depth only, for the shadow map. Vertices marked as receivers only (texture coordinate x of -1: the
    // terrain) go beyond the far plane, so their triangles are clipped away before they cost any fill.
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = vertexTexCoord.x < -0.5 ? vec4(0.0, 0.0, 2.0, 1.0) : mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            mat4 m = instanceTransform;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment = """
        #version 330
        void main()
        {
        }
        """;

    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            float dist = length(vertexPosition - viewPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vec4(vertexColor.rgb, vertexColor.a * (1.0 - fog));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Soft round falloff from the quad's centre; a beam keeps u at 0.5 so it fades across its width only.
    public const string ParticleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragTexCoord * 2.0 - 1.0);
            float a = clamp(1.0 - r, 0.0, 1.0);
            a = a * a * (3.0 - 2.0 * a);
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;
}
