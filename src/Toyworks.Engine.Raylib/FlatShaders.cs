namespace Toyworks.Engine.Raylib;

/// <summary>
/// The two programs that draw every mesh: one light from a direction plus an ambient term, on per-face normals, so
/// each face of a low-poly model shows one flat shade. The three corners of a face share its normal, so the light is
/// worked out per vertex: the same shade as per pixel, at a fraction of the cost on a software rasteriser. Attribute and uniform names are Raylib's defaults, which makes
/// Raylib bind the mesh buffers and the matrices to them by itself.
/// </summary>
static class FlatShaders
{
    /// <summary>One mesh at a time: the model matrix and the tint come as uniforms.</summary>
    public const string SingleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec4 c = vertexColor * colDiffuse;
            fragColor = vec4(c.rgb * (ambientColor + lightColor * max(dot(n, -lightDirection), 0.0)), c.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Many copies of one mesh in one draw call. Each copy's model matrix arrives as a per-instance attribute, and its
    /// tint rides in the matrix's bottom row, which is always (0, 0, 0, 1) for the rigid-and-scale transforms of a
    /// scene: the shader reads the colour out and puts the row back. That keeps one draw call per mesh however many
    /// colours its copies have, without a second instance buffer the drawing call has no slot for.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            // A scene's transforms rotate and scale each axis (columns at right angles), so the inverse transpose
            // is the matrix itself with each column divided by its squared length: no inverse per vertex.
            mat3 m3 = mat3(model);
            vec3 lengths2 = vec3(dot(m3[0], m3[0]), dot(m3[1], m3[1]), dot(m3[2], m3[2]));
            vec3 n = normalize(m3 * (vertexNormal / lengths2));
            vec4 c = vertexColor * tint * colDiffuse;
            fragColor = vec4(c.rgb * (ambientColor + lightColor * max(dot(n, -lightDirection), 0.0)), c.a);
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
