using Quadrille.Engine.Diagnostics;
using Raylib_cs;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// The sweeping shine of a box: a soft diagonal band of light, cut to the sprite's own shape, whose place across the
/// sprite follows the material's "_ShineLocation" (0 before the top-left corner, 1 past the bottom-right).
/// </summary>
internal sealed class ShineShader : IDisposable
{
    /// <summary>The material parameter the shine reads.</summary>
    public const string LocationParameter = "_ShineLocation";

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float shineLocation;
        out vec4 finalColor;
        void main()
        {
            float shape = texture(texture0, fragTexCoord).a;
            float along = (fragTexCoord.x + fragTexCoord.y) * 0.5;
            float centre = shineLocation * 1.5 - 0.25;
            float band = 1.0 - smoothstep(0.0, 0.14, abs(along - centre));
            finalColor = vec4(1.0, 1.0, 1.0, shape * band * 0.7 * fragColor.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _location;

    public ShineShader()
    {
        _shader = Raylib.LoadShaderFromMemory(DitherShader.Vertex, Fragment);
        IsReady = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        _location = IsReady ? Raylib.GetShaderLocation(_shader, "shineLocation") : -1;
        if (!IsReady) Log.Info("Shine shader unavailable; boxes open without their shine.");
    }

    public bool IsReady { get; }

    /// <summary>
    /// Switches to the band at <paramref name="location"/>; false (nothing switched) when there is no band to draw.
    /// The caller draws the sprite's own quad, then <see cref="End"/> goes back to <paramref name="resume"/>. A pair
    /// of calls, not a callback: a callback would be a new closure for every box drawn.
    /// </summary>
    public bool Begin(float location, DitherShader resume)
    {
        if (!IsReady || location <= 0f || location >= 1f) return false;
        resume.End();
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _location, location, ShaderUniformDataType.Float);
        return true;
    }

    public static void End(DitherShader resume)
    {
        Raylib.EndShaderMode();
        resume.Begin();
    }

    public void Dispose()
    {
        if (IsReady) Raylib.UnloadShader(_shader);
    }
}
