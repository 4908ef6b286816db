/*
 * Compiles a GLSL program, wraps it in a material and feeds it the scene's light, camera and fog
 * values. The constructor looks up the uniform locations once; the setters then write through
 * those stored numbers. A caller runs SetScene once for a view, then SetLit before each draw, and
 * draws with Material. SetLit remembers the last value it wrote, and SetScene clears that memory,
 * so the first SetLit after it reaches the GPU.
 */
using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Engine.Raylib;

/// <summary>Our lit shader: ambient plus one directional light, vertex colours × material colour × texture.</summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The attribute names, mvp, matModel and matNormal are ones raylib looks up by name and fills
    /// in itself, so renaming one here cuts it off from the mesh data.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// With lit at 0 the light factor is exactly 1 and the fog is cancelled, leaving texture,
    /// material colour and vertex colour. Fog grows linearly over fogRange: with a range of 60 to
    /// 100, a point 80 away is half fogged. The 0.001 floor avoids a division by zero when both
    /// ends are equal.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float lit;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            // a little more light on surfaces facing up keeps the shaded sides readable
            vec3 sky = ambient * (0.8 + 0.2 * n.y);
            vec3 light = mix(vec3(1.0), sky + lightColor * diffuse, lit);
            vec3 color = base.rgb * light;
            float fog = clamp((distance(fragPosition, viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog * lit), base.a);
        }
        """;

    private readonly int lightDirLoc, lightColorLoc, ambientLoc, litLoc, viewPosLoc, fogColorLoc, fogRangeLoc;
    /// <summary>
    /// The last lit value sent, 0 or 1; -1 matches neither, so it forces the next SetLit to upload.
    /// </summary>
    private float litValue = -1;

    public LitShader()
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        lightDirLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightDir");
        lightColorLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightColor");
        ambientLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "ambient");
        litLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "lit");
        viewPosLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "viewPos");
        fogColorLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "fogColor");
        fogRangeLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "fogRange");
        Material = Raylib_cs.Raylib.LoadMaterialDefault();
        // DrawMesh takes its shader from the material, so without this the default shader would
        // draw instead.
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The drawing library's material that carries this shader; its diffuse map is set per draw.</summary>
    public RlMaterial Material;

    /// <summary>
    /// When compiling or linking fails, raylib can hand back its default shader rather than id 0,
    /// so both ids count as failure.
    /// </summary>
    public bool Valid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>
    /// The light direction is the way the light travels, since the shader negates it, and it must
    /// have unit length because it is not normalized there.
    /// </summary>
    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib_cs.Raylib.SetShaderValue(Shader, lightDirLoc, lightDir, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, lightColorLoc, lightColor, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, viewPosLoc, viewPos, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, fogColorLoc, fogColor, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, fogRangeLoc, fogRange, ShaderUniformDataType.Vec2);
        litValue = -1;
    }

    /// <summary>
    /// Skips the upload when the value is unchanged, which is the usual case when neighbouring
    /// draws share a lighting mode.
    /// </summary>
    public void SetLit(bool lit)
    {
        var v = lit ? 1f : 0f;
        if (v == litValue) return;
        litValue = v;
        Raylib_cs.Raylib.SetShaderValue(Shader, litLoc, v, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);
}
