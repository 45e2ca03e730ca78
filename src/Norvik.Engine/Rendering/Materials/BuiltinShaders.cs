namespace Norvik.Engine;

/// <summary>
/// The engine's own GLSL 330 programs. Attribute and uniform names are those the window renderer
/// binds: vertexPosition, vertexTexCoord, vertexNormal, vertexColor; mvp (world to clip, or view to
/// clip when instanced), matModel, matNormal; material properties by their names (_Color, _MainTex);
/// the light as _LightDirection, _LightColor, _AmbientColor. Instanced, the model matrix comes per
/// instance as instanceTransform and each instance attribute as its own vec4.
/// </summary>
internal static class BuiltinShaders
{
    private static readonly InstanceAttribute[] ColorPerInstance = [new(Material.ColorProperty, "instanceColor")];

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 _Color;
        #ifdef INSTANCING_ON
        in mat4 instanceTransform;
        in vec4 instanceColor;
        #endif
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
        #ifdef INSTANCING_ON
            fragColor = vertexColor * instanceColor;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            fragColor = vertexColor * _Color;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    private const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform vec3 _LightDirection;
        uniform vec4 _LightColor;
        uniform vec4 _AmbientColor;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(_MainTex, fragTexCoord) * fragColor;
            float facing = max(dot(normalize(fragNormal), -_LightDirection), 0.0);
            vec3 light = _AmbientColor.rgb + _LightColor.rgb * facing;
            finalColor = vec4(albedo.rgb * light, albedo.a);
        }
        """;

    private const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(_MainTex, fragTexCoord) * fragColor;
        }
        """;

    private const string ErrorFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0, 0.0, 1.0, 1.0);
        }
        """;

    public static Shader Lit() => new("Norvik/Lit", Vertex, LitFragment, RenderQueue.Geometry, ColorPerInstance);

    public static Shader Unlit() => new("Norvik/Unlit", Vertex, UnlitFragment, RenderQueue.Geometry, ColorPerInstance);

    public static Shader Error() => new("Norvik/Error", Vertex, ErrorFragment, RenderQueue.Geometry, ColorPerInstance);

    public static Shader Blit() => new("Norvik/Blit", Vertex, UnlitFragment, RenderQueue.Overlay);
}
