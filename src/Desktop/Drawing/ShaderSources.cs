namespace Fletchline.Desktop.Drawing;

/// <summary>The GLSL 330 programs the host draws the world with.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// The start of every instanced program's main: the instance's packed data (the matrix's projective
    /// row) taken out of its matrix, the normal matrix, and the vertex in world space.
    /// </summary>
    private const string InstanceUnpack = """
            mat4 m = instanceTransform;
            vec4 data = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            // Inverse-transpose of rotation times scale without an inverse: each axis divided by its squared length.
            mat3 nm = mat3(m[0].xyz / dot(m[0].xyz, m[0].xyz), m[1].xyz / dot(m[1].xyz, m[1].xyz), m[2].xyz / dot(m[2].xyz, m[2].xyz));
            vec4 world = m * vec4(vertexPosition, 1.0);
        """;

    /// <summary>
    /// Lit meshes, drawn instanced. Each instance's matrix carries its colour in the projective row
    /// (unused by affine transforms): x, y, z are the base colour; w packs the emission as 8-bit
    /// channels (plus one; negative for unlit). The instance matrix sits at a fixed attribute location
    /// so every program sees the same layout.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragShadowPos;
        flat out vec3 fragColor;
        flat out vec3 fragEmission;
        flat out float fragUnlit;
        void main()
        {
        """ + "\n" + InstanceUnpack + "\n" + """
            fragColor = data.rgb;
            float e = abs(data.w) - 1.0;
            float b = floor(e / 65536.0);
            float g = floor((e - b * 65536.0) / 256.0);
            float r = e - b * 65536.0 - g * 256.0;
            fragEmission = vec3(r, g, b) / 255.0;
            fragUnlit = data.w < 0.0 ? 1.0 : 0.0;
            fragPosition = world.xyz;
            fragNormal = nm * vertexNormal;
            fragShadowPos = lightVP * world;
            gl_Position = matProjection * matView * world;
        }
        """;

    /// <summary>
    /// Inverted-hull outlines, instanced like the lit program: the hull is pushed out along the averaged
    /// normals kept in the tangent slot by the width in the matrix's w, and drawn in its flat colour
    /// (x, y, z) under the same fog. No light, shadow or emission: an outline is ink.
    /// </summary>
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexTangent;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 matView;
        uniform mat4 matProjection;
        out vec3 fragPosition;
        flat out vec3 fragColor;
        void main()
        {
        """ + "\n" + InstanceUnpack + "\n" + """
            vec3 s = nm * vertexTangent.xyz;
            float len = length(s);
            if (len > 1e-6) world.xyz += (s / len) * data.w;
            fragColor = data.rgb;
            fragPosition = world.xyz;
            gl_Position = matProjection * matView * world;
        }
        """;

    /// <summary>The outline's flat colour with the lit program's linear fog.</summary>
    public const string OutlineFragment = """
        #version 330
        in vec3 fragPosition;
        flat in vec3 fragColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec3 c = fragColor;
            if (fogParams.z > 0.5)
            {
                float d = distance(fragPosition, viewPos);
                float f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                c = mix(fogColor, c, f);
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>Lambert directional light with colour and intensity, ambient, emission, shadow map and linear fog.</summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragShadowPos;
        flat in vec3 fragColor;
        flat in vec3 fragEmission;
        flat in float fragUnlit;
        uniform float alpha;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform sampler2DShadow shadowMap;
        uniform float shadowOn;
        out vec4 finalColor;

        // The depth map compares in the sampler with linear filtering: four depth comparisons at the texel
        // centres around the point, blended bilinearly, in one lookup (soft, stable shadow edges).
        float litShare(float ndl)
        {
            vec3 p = fragShadowPos.xyz / fragShadowPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float z = p.z - max(0.004 * (1.0 - ndl), 0.0015);
            return texture(shadowMap, vec3(p.xy, z));
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = max(dot(n, -lightDir), 0.0);
            float share = 1.0;
            // Unlit surfaces show their own colour: no shadow lookup for them.
            if (shadowOn > 0.5 && ndl > 0.0 && fragUnlit < 0.5) share = litShare(ndl);
            vec3 lit = fragColor * (ambient + lightColor * (ndl * share));
            vec3 c = mix(lit, fragColor, fragUnlit) + fragEmission;
            if (fogParams.z > 0.5)
            {
                float d = distance(fragPosition, viewPos);
                float f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                c = mix(fogColor, c, f);
            }
            finalColor = vec4(c, alpha);
        }
        """;

    /// <summary>Depth from the light, instanced like the lit program (the colour row is cleared first).</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 matView;
        uniform mat4 matProjection;
        void main()
        {
            mat4 m = instanceTransform;
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            gl_Position = matProjection * matView * (m * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// The sky's vertex program: a rectangle given in target pixels (origin top-left) placed on the
    /// far plane, so it is drawn after opaque geometry and only shades the pixels nothing covers.
    /// </summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec2 resolution;
        void main()
        {
            vec2 ndc = vec2(vertexPosition.x / resolution.x * 2.0 - 1.0, 1.0 - vertexPosition.y / resolution.y * 2.0);
            gl_Position = vec4(ndc, 0.99999, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// The sky: a vertical gradient from <c>color1</c> (below) to <c>color2</c> (above) along an up
    /// direction, shaped by an exponent and scaled by an intensity. The view ray is rebuilt per pixel
    /// from the camera basis, in the engine's own space.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec4 color1;
        uniform vec4 color2;
        uniform vec3 upDir;
        uniform float intensity;
        uniform float exponent;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + ndc.x * tanHalf.x * camRight + ndc.y * tanHalf.y * camUp);
            float d = clamp(dot(dir, upDir) * 0.5 + 0.5, 0.0, 1.0);
            vec4 c = mix(color1, color2, pow(d, max(exponent, 0.001))) * intensity;
            finalColor = vec4(c.rgb, 1.0);
        }
        """;
}
