namespace HatchLab.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the renderer. Instance attributes take fixed locations above raylib's own
/// vertex attributes (0–8), so one instance buffer layout fits every shape mesh.
/// </summary>
internal static class ShaderSources
{
    public const uint InstanceMatrixLocation = 10;
    public const uint InstanceColourLocation = 14;
    public const uint InstanceSurfaceLocation = 15;

    /// <summary>
    /// The lit shape shader; with INSTANCED defined it reads matrix and colour per instance, otherwise from raylib's
    /// uniforms. With <paramref name="highlightPerPixel"/> it hands the normal and half vector on for
    /// <see cref="LitFragment"/>; without, the highlight is added at the vertices too and <see cref="PlainFragment"/> shows the colour.
    /// </summary>
    public static string LitVertex(bool instanced, bool highlightPerPixel) =>
        "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + (highlightPerPixel ? "#define HIGHLIGHT_PER_PIXEL\n" : "") + LitVertexBody;

    /// <summary>
    /// Soft toy lighting: wrapped diffuse from one sun, a sky/ground ambient, a faint highlight (sharper and brighter on
    /// glossy parts), a rim that lifts silhouettes off the floor, and distance fog into the background colour. Glowing
    /// parts keep most of their colour in the shade; unlit parts show it as is.
    /// Everything but the highlight is worked out once a vertex and reaches the pixels as one colour: a software
    /// renderer pays for every value it interpolates across every pixel of the floor, and on flat faces (floors, walls,
    /// boxes) the diffuse is the same at the vertices as anywhere between them. Glossy parts keep their highlight per
    /// pixel, so its bright spot stays round on curved parts; the faint one of matte parts is taken at the vertices.
    /// </summary>
    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instanceSurface;
        #else
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        #endif
        uniform mat4 viewProjection;
        uniform vec3 lightDirection;
        uniform vec3 lightColour;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 cameraPosition;
        uniform vec3 fogColour;
        uniform vec2 fogRange;
        uniform float rimStrength;
        // A local light (an arena's): inside its box its sun and ambient replace the scene's, fading out over the
        // feather beyond the box; a zero feather means there is none.
        uniform vec3 regionCentre;
        uniform vec3 regionHalfSize;
        uniform float regionFeather;
        uniform vec3 regionLight;
        uniform vec3 regionSky;
        uniform vec3 regionGround;

        // The lit colour (without the highlight when it is added per pixel), and the part's alpha.
        out vec4 fragColor;
        #ifdef HIGHLIGHT_PER_PIXEL
        // The normal, and how strong the highlight is here (gloss, fog, unlit and facing the sun taken in).
        out vec4 fragNormal;
        // The half vector between sun and eye, and the gloss that sharpens the highlight.
        out vec4 fragHalf;
        #endif

        // The highlight's power (32, or 64 when glossy) comes from squaring instead of pow.
        float Highlight(float h, float gloss)
        {
            float h2 = h * h, h4 = h2 * h2, h8 = h4 * h4, h16 = h8 * h8, h32 = h16 * h16;
            return mix(h32, h32 * h32, gloss);
        }

        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            vec4 colour = instanceColor;
            vec3 surface = instanceSurface.xyz;
        #else
            mat4 model = matModel;
            vec4 colour = colDiffuse;
            vec3 surface = vec3(0.0);
        #endif
            float gloss = surface.x, glow = surface.y, unlit = surface.z;
            vec4 world = model * vec4(vertexPosition, 1.0);
            // The cofactor matrix turns normals correctly under non-uniform scale without an inverse;
            // the determinant's sign keeps mirrored parts lit from the outside.
            mat3 m = mat3(model);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float handedness = sign(dot(cross(m[0], m[1]), m[2]));
            vec3 n = normalize(cofactor * vertexNormal * handedness);
            vec3 toEyeFar = cameraPosition - world.xyz;
            float eyeDistance = length(toEyeFar);
            vec3 toEye = toEyeFar / max(eyeDistance, 1e-4);

            vec3 outside = max(abs(world.xyz - regionCentre) - regionHalfSize, 0.0);
            float local = regionFeather > 0.0 ? 1.0 - clamp(length(outside) / regionFeather, 0.0, 1.0) : 0.0;
            vec3 sun = mix(lightColour, regionLight, local);
            vec3 sky = mix(skyAmbient, regionSky, local);
            vec3 ground = mix(groundAmbient, regionGround, local);

            float facing = dot(n, -lightDirection);
            float diffuse = clamp((facing + 0.3) / 1.3, 0.0, 1.0);
            vec3 ambient = mix(ground, sky, n.y * 0.5 + 0.5);
            float rimBase = 1.0 - clamp(dot(n, toEye), 0.0, 1.0);
            float rim = rimBase * rimBase * rimBase * rimStrength;
            float fog = clamp((eyeDistance - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            fog *= fog;
            vec3 lit = colour.rgb * (ambient + sun * diffuse) + sky * rim;
            vec3 glowing = colour.rgb * (0.92 + 0.18 * diffuse);
            vec3 shaded = mix(mix(lit, glowing, glow), fogColour, fog);
            // The highlight is added in the same light as the rest: faded by the fog, absent on unlit parts.
            float strength = mix(0.12, 0.6, gloss) * step(0.0, facing) * (1.0 - fog) * (1.0 - unlit);

            vec3 halfway = -lightDirection + toEye;
        #ifdef HIGHLIGHT_PER_PIXEL
            fragColor = vec4(mix(shaded, colour.rgb, unlit), colour.a);
            fragNormal = vec4(n, strength);
            fragHalf = vec4(halfway, gloss);
        #else
            float h = max(dot(n, normalize(halfway)), 0.0);
            fragColor = vec4(mix(shaded, colour.rgb, unlit) + sun * Highlight(h, gloss) * strength, colour.a);
        #endif
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>The lit colour plus the highlight worked out per pixel (power 32, or 64 when glossy, by squaring).</summary>
    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        in vec4 fragNormal;
        in vec4 fragHalf;

        uniform vec3 lightColour;

        out vec4 finalColor;

        void main()
        {
            float h = max(dot(normalize(fragNormal.xyz), normalize(fragHalf.xyz)), 0.0);
            float h2 = h * h, h4 = h2 * h2, h8 = h4 * h4, h16 = h8 * h8, h32 = h16 * h16;
            float highlight = mix(h32, h32 * h32, fragHalf.w) * fragNormal.w;
            finalColor = vec4(fragColor.rgb + lightColour * highlight, fragColor.a);
        }
        """;

    /// <summary>The colour the vertices worked out, as it is.</summary>
    public const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>Flat quads on the floor whose alpha falls off with the distance from their centre.</summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        layout(location = 10) in mat4 instanceTransform;
        layout(location = 14) in vec4 instanceColor;
        uniform mat4 viewProjection;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            fragUv = vertexTexCoord * 2.0 - 1.0;
            fragColor = instanceColor;
            gl_Position = viewProjection * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    public const string ShadowFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragUv);
            float a = 1.0 - smoothstep(0.25, 1.0, r);
            finalColor = vec4(fragColor.rgb, fragColor.a * a * a);
        }
        """;

    /// <summary>Camera-facing round particles: a soft disc with a brighter upper-left, like a bubble or a spark.</summary>
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        layout(location = 10) in vec4 instancePositionSize;
        layout(location = 14) in vec4 instanceColor;
        uniform mat4 viewProjection;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            vec3 world = instancePositionSize.xyz
                + (cameraRight * vertexPosition.x + cameraUp * vertexPosition.y) * instancePositionSize.w;
            fragUv = vertexTexCoord * 2.0 - 1.0;
            fragColor = instanceColor;
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    public const string ParticleFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragUv);
            if (r > 1.0) discard;
            float edge = 1.0 - smoothstep(0.75, 1.0, r);
            float shine = 1.0 - smoothstep(0.0, 0.45, length(fragUv - vec2(-0.35, 0.35)));
            vec3 colour = mix(fragColor.rgb, vec3(1.0), shine * 0.6);
            finalColor = vec4(colour, fragColor.a * edge);
        }
        """;
}
