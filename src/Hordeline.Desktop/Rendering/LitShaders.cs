namespace Hordeline.Desktop.Rendering;

/// <summary>
/// The scene's GLSL. Batched shapes arrive in world space with their colour on every vertex (see
/// <see cref="WorldBatch"/>). Shading is flat, from each face's screen derivatives: the software rasteriser is bound
/// by vertices, and a box then needs eight instead of twenty-four.
/// </summary>
internal static class LitShaders
{
    /// <summary>Vertices already in world space, each with its shape's colour.</summary>
    public const string WorldVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPos;
        flat out vec4 fragColor;
        void main() {
            fragPos = vertexPosition;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SingleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec2 uvScale;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvScale;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        #ifdef BATCHED
        // One colour per shape: flat, so the rasteriser sets up no gradients for it.
        flat in vec4 fragColor;
        #else
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        #endif
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int shadowsOn;
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        out vec4 finalColor;

        float Sunlit(vec3 n) {
        #ifndef SHADOW_MAP
            return 1.0;
        #else
            if (shadowsOn == 0) return 1.0;
            vec4 p = lightVP * vec4(fragPos, 1.0);
            vec3 c = p.xyz / p.w * 0.5 + 0.5;
            if (c.x < 0.0 || c.x > 1.0 || c.y < 0.0 || c.y > 1.0 || c.z > 1.0) return 1.0;
            float bias = max(0.0015 * (1.0 - dot(n, -lightDir)), 0.0005);
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += texture(shadowMap, c.xy + vec2(x, y) * shadowTexel).r < c.z - bias ? 0.0 : 1.0;
            return lit / 9.0;
        #endif
        }

        void main() {
            // Faceted on purpose: the face's own normal from screen derivatives, so meshes need no normals per face.
            vec3 n = normalize(cross(dFdx(fragPos), dFdy(fragPos)));
        #ifdef BATCHED
            vec4 base = fragColor;
        #else
            vec4 base = colDiffuse * texture(texture0, fragTexCoord);
        #endif
            float ndl = max(dot(n, -lightDir), 0.0);
            vec3 lit = base.rgb * (ambient + lightColor * ndl * Sunlit(n));
            float fog = clamp((distance(fragPos, viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;

    /// <summary>
    /// The lit fragment program for batched shapes (colour from the vertices, no image) or single draws (colour and
    /// image from the material), with or without the shadow-map lookup. The variants are made at compile time: a
    /// software renderer runs both sides of a branch on a uniform, and the nine depth samples alone cost about a
    /// third of a frame there.
    /// </summary>
    public static string LitFragmentFor(bool batched, bool shadowMap)
    {
        var defines = (batched ? "#define BATCHED\n" : "") + (shadowMap ? "#define SHADOW_MAP\n" : "");
        return LitFragment.Replace("#version 330\n", "#version 330\n" + defines);
    }

    public const string BlobVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec3 fragPos;
        void main() {
            fragPos = vertexPosition;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BlobFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragPos;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main() {
            float fog = clamp((distance(fragPos, viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(0.0, 0.0, 0.0, 0.72 * smoothstep(0.0, 0.7, fragTexCoord.x) * (1.0 - fog));
        }
        """;

    public const string DepthSingleVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
