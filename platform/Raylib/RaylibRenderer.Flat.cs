using Raylib_cs;
using Skyramp.Platform.Rendering;
using RL = Raylib_cs.Raylib;

namespace Skyramp.Platform.Raylib;

/// <summary>
/// Large plain fills (a dialog's shade, a panel) without raylib's texture lookup. raylib draws every shape
/// through a shader that samples a white texture for each pixel; a software renderer pays that lookup over the
/// whole window for a shade, several milliseconds a frame. The colour comes out the same.
/// </summary>
public sealed partial class RaylibRenderer
{
    const string FlatFillVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string FlatFillFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = fragColor * colDiffuse; }
        """;

    /// <summary>Below this many pixels the switch of program costs more than the lookup it saves.</summary>
    const float FlatFillMinimumArea = 256 * 256;

    Shader flatFill;
    bool flatFillMade;

    void LoadFlatFill()
    {
        var s = RL.LoadShaderFromMemory(FlatFillVertex, FlatFillFragment);
        // A driver that cannot build it keeps raylib's own program for every fill.
        flatFillMade = s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();
        if (flatFillMade) flatFill = s;
    }

    void UnloadFlatFill()
    {
        if (flatFillMade) RL.UnloadShader(flatFill);
        flatFillMade = false;
    }

    bool FlatFill(RectF r) => flatFillMade && r.Width * r.Height >= FlatFillMinimumArea;
}
