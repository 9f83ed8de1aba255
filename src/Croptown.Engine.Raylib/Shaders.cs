/*
 * Holds GLSL sources for two vertex stages that share one fragment stage. The instanced stage
 * takes its model matrix and colour from vertex attributes, the plain one from uniforms. Both must
 * write fragNormal and fragColour, since the fragment stage reads them under those names.
 */
namespace Croptown.Engine.Raylib;

/// <summary>The lit flat-colour shaders: one fed per instance, one fed per draw (the plain path).</summary>
public static class Shaders
{
    /// <summary>
    /// Must equal the layout location of instanceModel in InstancedVertex.
    /// </summary>
    public const int InstanceModelLocation = 10;   // a mat4 takes 10 to 13
    public const int InstanceColourLocation = 14;

    /// <summary>
    /// With an x scale of 2, squared.x is 4, so a normal of (1, 0, 0) becomes 2 * 1/4 = 0.5, the
    /// inverse scale. Its length is corrected in the fragment stage.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceModel;
        layout(location = 14) in vec4 instanceColour;
        uniform mat4 viewProjection;
        out vec3 fragNormal;
        out vec4 fragColour;
        void main()
        {
            mat3 m = mat3(instanceModel);
            // Dividing by the squared axis scales gives the inverse-transpose of a rotation-and-scale matrix.
            vec3 squared = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / squared);
            fragColour = instanceColour;
            gl_Position = viewProjection * (instanceModel * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// mvp already contains the model matrix, so matModel serves only the normal. raylib looks up
    /// these uniform names itself when it loads a shader.
    /// </summary>
    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        out vec3 fragNormal;
        out vec4 fragColour;
        void main()
        {
            mat3 m = mat3(matModel);
            vec3 squared = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / squared);
            fragColour = colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDirection points the way the light travels, hence the minus, and must have unit length
    /// because it is not normalised here. The fill runs from 0.6 of ambient at n.y = -1 to all of
    /// it at n.y = 1.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColour;
        uniform vec3 lightDirection;
        uniform vec3 lightColour;
        uniform vec3 ambient;
        out vec4 finalColour;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float direct = max(dot(n, -lightDirection), 0.0);
            // Faces turned up get a little more of the sky than those turned down.
            vec3 fill = ambient * (0.8 + 0.2 * n.y);
            finalColour = vec4(fragColour.rgb * (fill + lightColour * direct), fragColour.a);
        }
        """;
}
