namespace Hardpoint.Desktop.Drawing;

/// <summary>GLSL 330 sources: lit geometry (baked and instanced) and particles. All lighting is in game space.</summary>
internal static class ShaderSources
{
    // Lighting runs per vertex: software rasterisers pay per pixel, and the shapes are flat-faced or finely
    // tessellated, so the result matches per-pixel lighting closely at a fraction of the cost.
    const string Lighting = """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        out vec3 fragColor;
        out float fragAlpha;
        out float fragFog;
        void light(vec3 world, vec3 normal, vec4 base)
        {
            vec3 n = normalize(normal);
            float diffuse = max(dot(n, sunDir), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            fragColor = base.rgb * (ambient + sunColor * diffuse);
            fragAlpha = base.a;
            float fog = clamp((length(world - viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragFog = fog * fog * (3.0 - 2.0 * fog);
        }
        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        """ + Lighting + """
        void main()
        {
            light((matModel * vec4(vertexPosition, 1.0)).xyz, mat3(matModel) * vertexNormal, vertexColor * colDiffuse);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Attribute location of the instance matrix (four columns from here) in every instanced shader.</summary>
    public const int InstanceLocation = 12;

    // The instance matrix carries the colour in its bottom row (unused by an affine transform).
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        """ + Lighting + """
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

    public const string LitFragment = """
        #version 330
        in vec3 fragColor;
        in float fragAlpha;
        in float fragFog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fragColor, fogColor, fragFog), fragAlpha);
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
