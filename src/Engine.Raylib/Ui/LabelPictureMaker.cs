using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Ui;

/// <summary>
/// Draws a label's copies into a picture and the picture onto the screen. The copies go into a scratch target with
/// the colour weighted by its cover as it is blended (the sum the screen would get, whatever lies under it), then
/// into the label's own picture divided by the cover again, so that the picture is drawn like any other texture of
/// the UI: with the same blending, in the same batch. Where the copies cover a pixel wholly the picture gives the
/// screen the very pixel the copies would; at the soft edges it can differ by a step of the last bit.
/// </summary>
internal sealed class LabelPictureMaker : IDisposable
{
    private const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, Zero = 0, Add = 0x8006;

    private const string Divide = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = c.a > 0.0 ? vec4(c.rgb / c.a, c.a) : vec4(0.0);
        }
        """;

    private readonly Shader divide;
    private RenderTexture2D scratch;

    // the screen's matrices, which drawing into a target resets to the library's own on its way out
    private Matrix4x4 projection, modelView;

    private LabelPictureMaker(Shader divide) => this.divide = divide;

    /// <summary>A maker, or null where its program does not compile (labels are then drawn copy by copy).</summary>
    public static LabelPictureMaker? TryMake()
    {
        var shader = RL.LoadShaderFromMemory(null, Divide);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || !RL.IsShaderValid(shader)) return null;
        return new LabelPictureMaker(shader);
    }

    /// <summary>Starts drawing copies into a clear scratch picture of at least the size given (top left at 0, 0).</summary>
    public void BeginCopies(int width, int height)
    {
        if (scratch.Id == 0 || scratch.Texture.Width < width || scratch.Texture.Height < height)
        {
            var w = Math.Max(width, scratch.Texture.Width);
            var h = Math.Max(height, scratch.Texture.Height);
            if (scratch.Id != 0) RL.UnloadRenderTexture(scratch);
            scratch = RL.LoadRenderTexture(w, h);
        }
        projection = Rlgl.GetMatrixProjection();
        modelView = Rlgl.GetMatrixModelview();
        RL.BeginTextureMode(scratch);
        Rlgl.DisableScissorTest();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
    }

    /// <summary>Ends the copies and puts them, divided by their cover, into the top left of <paramref name="target"/>.</summary>
    public void EndCopies(RenderTexture2D target, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        RL.EndTextureMode();
        RL.BeginTextureMode(target);
        Rlgl.DisableScissorTest();
        Rlgl.SetBlendFactorsSeparate(One, Zero, One, Zero, Add, Add);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        RL.BeginShaderMode(divide);
        Quad(scratch.Texture, width, height, Vector2.Zero);
        RL.EndShaderMode();
        RL.EndTextureMode();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    /// <summary>Draws the top left <paramref name="width"/> by <paramref name="height"/> of a picture at a whole pixel of the screen.</summary>
    public void DrawPicture(RenderTexture2D picture, int width, int height, Vector2 topLeft) =>
        Quad(picture.Texture, width, height, topLeft);

    /// <summary>
    /// A texel-for-pixel quad of the top left of a target's texture. A target's rows are stored bottom up, so its top
    /// row is at the top of the texture's coordinates.
    /// </summary>
    private static void Quad(Texture2D texture, int width, int height, Vector2 at)
    {
        var u1 = (float)width / texture.Width;
        var vTop = 1f;
        var vBottom = 1f - (float)height / texture.Height;
        float x0 = at.X, y0 = at.Y, x1 = at.X + width, y1 = at.Y + height;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, vTop); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(0, vBottom); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (scratch.Id != 0) RL.UnloadRenderTexture(scratch);
        scratch = default;
        RL.UnloadShader(divide);
    }
}
