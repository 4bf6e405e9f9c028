using Raylib_cs;

namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// Flat screen drawing in the corners' colours and nothing else: no texture to read, meant to be
/// sent with blending off. The sky is most of a picture's top half; drawn with the library's own
/// shader it reads a texture and the picture under it at every pixel, which a software renderer
/// feels. Takes the library's names for its inputs, so the library's batch of flat drawing feeds it.
/// </summary>
internal sealed class PlainColorShader : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fadeColor;
        void main()
        {
            fadeColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec4 fadeColor;
        out vec4 finalColor;
        void main() { finalColor = fadeColor; }
        """;

    public PlainColorShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Valid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) Log.Error("The plain colour shader did not compile; the sky is drawn with the library's own shader.");
    }

    public Shader Shader { get; }

    public bool Valid { get; }

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(Shader);
    }
}
