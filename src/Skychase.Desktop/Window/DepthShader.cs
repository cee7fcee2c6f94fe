/*
 * Compiles its GLSL program in the constructor, so the graphics context must already exist;
 * SetViewProjection then supplies the light's matrix before shapes are drawn, and Dispose frees
 * the program.
 */
using System.Numerics;
using Raylib_cs;

namespace Skychase.Desktop.Window;

/// <summary>Writes only depth, for the sun's shadow map, from the same instanced runs as the lit shader.</summary>
internal sealed class DepthShader : IDisposable
{
    /// <summary>
    /// The shared declarations keep attribute locations equal to those InstanceBuffer.Draw binds;
    /// raw strings drop their last newline, hence the joins.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        """ + "\n" + InstanceBuffer.AttributeDeclarations + "\n" + """
        uniform mat4 viewProj;
        void main()
        {
            gl_Position = viewProj * instanceModel * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Empty because depth comes from gl_Position without any colour output.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        void main() { }
        """;

    private readonly int viewProj;

    public DepthShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The shadow shader didn't compile on this graphics driver (it needs OpenGL 3.3).");
        viewProj = Raylib.GetShaderLocation(Shader, "viewProj");
    }

    public Shader Shader { get; }

    /// <summary>
    /// The uniform keeps its last value, so set it again whenever the light's view changes.
    /// </summary>
    public void SetViewProjection(Matrix4x4 lightViewProjection) => Raylib.SetShaderValueMatrix(Shader, viewProj, lightViewProjection);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
