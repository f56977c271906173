using Quadrille.Engine.Diagnostics;
using Raylib_cs;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// Raylib's default sprite shader plus a faint ordered dither: the calm dark gradients of the game would otherwise
/// show bands a few 8-bit levels apart. Falls back to the default shader where it does not compile.
/// </summary>
internal sealed class DitherShader : IDisposable
{
    internal const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        const float bayer[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            ivec2 p = ivec2(gl_FragCoord.xy) & 3;
            float d = (bayer[p.y * 4 + p.x] + 0.5) / 16.0 - 0.5;
            finalColor = vec4(c.rgb + d / 255.0, c.a);
        }
        """;

    private readonly Shader _shader;

    public DitherShader()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        IsReady = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsReady) Log.Info("Dither shader unavailable; drawing with Raylib's default shader.");
    }

    public bool IsReady { get; }

    public void Begin()
    {
        if (IsReady) Raylib.BeginShaderMode(_shader);
    }

    public void End()
    {
        if (IsReady) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (IsReady) Raylib.UnloadShader(_shader);
    }
}
