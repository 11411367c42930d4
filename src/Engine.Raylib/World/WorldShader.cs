namespace KitchenSiege.Engine.RaylibBackend.World;

/// <summary>
/// The lit shader of world meshes: one sun and an ambient term, computed per vertex (the software renderer pays
/// per fragment), texture tiling and offset, tint and alpha from the material colour.
/// </summary>
internal static class WorldShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        uniform vec3 sunDirection;
        uniform float ambient;
        out vec2 fragTexCoord;
        out float fragLight;
        void main()
        {
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float sun = max(dot(n, -sunDirection), 0.0);
            // Light bounced from the floor keeps faces turned away from the sun from going flat.
            float bounce = max(n.y, 0.0) * 0.08 + max(-n.y, 0.0) * 0.04;
            fragLight = ambient + (1.0 - ambient) * sun + bounce;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in float fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse;
            finalColor = vec4(c.rgb * fragLight, c.a);
        }
        """;
}
