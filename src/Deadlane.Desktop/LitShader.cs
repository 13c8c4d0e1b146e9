namespace Deadlane.Desktop;

/// <summary>
/// The lit shader, from memory: one sun (Lambert, wrapped a little so shadowed sides keep their shape), a sky
/// and ground ambient, vertex colours times the material tint, an emission term and linear fog by distance
/// from the camera. Drawn instanced: the model matrix comes per instance in <c>instanceTransform</c>.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform vec3 viewPosition;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float sun = max(dot(n, -sunDirection) * 0.85 + 0.15, 0.0);
            // Sky light from above, a darker bounce from below.
            float sky = 0.75 + 0.25 * n.y;
            vec4 base = fragColor * colDiffuse;
            vec3 lit = base.rgb * (ambientColor * sky + sunColor * sun) + emission;
            float d = distance(fragPosition, viewPosition);
            float fog = fogOn * clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor.rgb, fog), base.a);
        }
        """;
}
