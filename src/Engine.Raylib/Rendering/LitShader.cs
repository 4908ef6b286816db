using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Engine.Raylib;

/// <summary>
/// Our lit shader: ambient plus one directional light, vertex colours × material colour × texture, with distance
/// fog. Two programs give the same picture: the general one lights each fragment; the one for flat faces
/// (<see cref="Face"/>, the static batches' axis-aligned faces, whose normals are the same over the whole face)
/// lights each vertex, which is the same light for a flat face at a fraction of the cost under a software
/// rasterizer, and hands on fewer values to interpolate.
/// </summary>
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

    // world-space vertices and unit face normals (a static batch is drawn where it stands): the light of the face is
    // worked out once a vertex, the same formula as the general program's. Each of these programs comes in four
    // kinds, with and without TEXTURE and FOG: a material without a texture samples a white texel, which changes no
    // colour, and faces that all lie nearer than where the fog starts get none of it, so the kinds without them give
    // the same picture for less work a fragment (and fewer values handed on to interpolate)
    private const string FaceVertexSource = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float lit;
        out vec4 fragColor;
        #ifdef TEXTURE
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        #ifdef POSITION
        out vec3 fragPosition;
        #endif
        #ifdef MASK
        uniform vec4 maskRect;
        out vec2 fragCell;
        #endif
        void main()
        {
            vec4 base = colDiffuse * vertexColor;
            float diffuse = max(dot(vertexNormal, -lightDir), 0.0);
            vec3 sky = ambient * (0.8 + 0.2 * vertexNormal.y);
            vec3 light = mix(vec3(1.0), sky + lightColor * diffuse, lit);
            fragColor = vec4(base.rgb * light, base.a);
            #ifdef TEXTURE
            fragTexCoord = vertexTexCoord;
            #endif
            #ifdef POSITION
            fragPosition = vertexPosition;
            #endif
            #ifdef MASK
            fragCell = (vertexPosition.xz - maskRect.xy) / maskRect.zw;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // the faces' colour, textured and fogged as the kind asks; a masked plane of up faces (MASK) is one rectangle
    // over a lattice of cells, each cell's colour (or none: alpha 0) read from the mask at the fragment's place on
    // the plane, so the picture is that of the faces one by one
    private const string FaceFragmentSource = """
        in vec4 fragColor;
        #ifdef TEXTURE
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #ifdef POSITION
        in vec3 fragPosition;
        #endif
        #ifdef MASK
        in vec2 fragCell;
        uniform sampler2D mask;
        #endif
        #ifdef FOG
        uniform float lit;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 color = fragColor;
            #ifdef TEXTURE
            color = texture(texture0, fragTexCoord) * color;
            #endif
            #ifdef MASK
            ivec2 size = textureSize(mask, 0);
            ivec2 cell = clamp(ivec2(floor(fragCell)), ivec2(0), size - 1);
            vec4 cellColor = texelFetch(mask, cell, 0);
            if (cellColor.a < 0.5) discard;
            color = color * cellColor;
            #endif
            #ifdef FOG
            float fog = clamp((distance(fragPosition, viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color.rgb, fogColor, fog * lit), color.a);
            #else
            finalColor = color;
            #endif
        }
        """;

    private readonly Program general;

    /// <summary>The face programs by kind: bit 0 texture, bit 1 fog (see <see cref="Kind"/>); the same for masked planes.</summary>
    private readonly Program[] faces = new Program[4];
    private readonly Program[] masks = new Program[4];

    public LitShader()
    {
        general = new Program(VertexSource, FragmentSource);
        for (var kind = 0; kind < 4; kind++)
        {
            faces[kind] = Variant(kind, mask: false);
            masks[kind] = Variant(kind, mask: true);
        }
        Material = Raylib_cs.Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    private static Program Variant(int kind, bool mask)
    {
        var defines = "#version 330\n";
        if ((kind & 1) != 0) defines += "#define TEXTURE\n";
        if ((kind & 2) != 0) defines += "#define FOG\n";
        if (mask) defines += "#define MASK\n";
        if ((kind & 2) != 0) defines += "#define POSITION\n";
        return new Program(defines + FaceVertexSource, defines + FaceFragmentSource);
    }

    /// <summary>The kind of face program for a material with or without a texture, with or without fog.</summary>
    public static int Kind(bool textured, bool fog) => (textured ? 1 : 0) | (fog ? 2 : 0);

    /// <summary>Kinds of face programs: <see cref="Kind"/> gives one.</summary>
    public const int Kinds = 4;

    public Shader Shader => general.Shader;

    /// <summary>
    /// The program for flat faces in world space, lit once a vertex, of the kind asked for; where that one did not
    /// compile, the one with texture and fog (which gives the same picture), and the general one where neither did.
    /// </summary>
    public Program Face(int kind) => faces[kind].Valid ? faces[kind] : faces[Kinds - 1].Valid ? faces[Kinds - 1] : general;

    /// <summary>The program for masked planes of up faces of the kind asked for (see <see cref="StaticBatcher.MaskPlane"/>).</summary>
    public Program Mask(int kind) => masks[kind].HasMask ? masks[kind] : masks[Kinds - 1];

    /// <summary>Whether the mask program compiled; without it up faces are drawn as faces.</summary>
    public bool MaskValid => masks[Kinds - 1].HasMask && faces[Kinds - 1].Valid;

    /// <summary>The drawing library's material that carries the general program; its diffuse map is set per draw.</summary>
    public RlMaterial Material;

    public bool Valid => general.Valid;

    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange)
    {
        general.SetScene(lightDir, lightColor, ambient, viewPos, fogColor, fogRange);
        for (var kind = 0; kind < Kinds; kind++)
        {
            faces[kind].SetScene(lightDir, lightColor, ambient, viewPos, fogColor, fogRange);
            masks[kind].SetScene(lightDir, lightColor, ambient, viewPos, fogColor, fogRange);
        }
    }

    /// <summary>Lit or unlit drawing for the general program.</summary>
    public void SetLit(bool lit) => general.SetLit(lit);

    public void Dispose()
    {
        general.Dispose();
        foreach (var p in faces) p.Dispose();
        foreach (var p in masks) p.Dispose();
    }

    /// <summary>One compiled program and the places of its scene uniforms.</summary>
    internal sealed class Program : IDisposable
    {
        private readonly int lightDirLoc, lightColorLoc, ambientLoc, litLoc, viewPosLoc, fogColorLoc, fogRangeLoc;
        private float litValue = -1;

        public Program(string vertex, string fragment)
        {
            Shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
            lightDirLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightDir");
            lightColorLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightColor");
            ambientLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "ambient");
            litLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "lit");
            viewPosLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "viewPos");
            fogColorLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "fogColor");
            fogRangeLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "fogRange");
            MaskSamplerLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "mask");
            MaskRectLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "maskRect");
        }

        /// <summary>For a mask program: where its mask sampler and the mask's rectangle go (-1 in the others).</summary>
        public int MaskSamplerLocation { get; }

        public int MaskRectLocation { get; }

        /// <summary>Whether it compiled as a mask program.</summary>
        public bool HasMask => Valid && MaskSamplerLocation >= 0 && MaskRectLocation >= 0;

        public Shader Shader { get; }

        public bool Valid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

        public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange)
        {
            if (!Valid) return;
            Raylib_cs.Raylib.SetShaderValue(Shader, lightDirLoc, lightDir, ShaderUniformDataType.Vec3);
            Raylib_cs.Raylib.SetShaderValue(Shader, lightColorLoc, lightColor, ShaderUniformDataType.Vec3);
            Raylib_cs.Raylib.SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
            Raylib_cs.Raylib.SetShaderValue(Shader, viewPosLoc, viewPos, ShaderUniformDataType.Vec3);
            Raylib_cs.Raylib.SetShaderValue(Shader, fogColorLoc, fogColor, ShaderUniformDataType.Vec3);
            Raylib_cs.Raylib.SetShaderValue(Shader, fogRangeLoc, fogRange, ShaderUniformDataType.Vec2);
            litValue = -1;
        }

        public void SetLit(bool lit)
        {
            var v = lit ? 1f : 0f;
            if (v == litValue) return;
            litValue = v;
            Raylib_cs.Raylib.SetShaderValue(Shader, litLoc, v, ShaderUniformDataType.Float);
        }

        public void Dispose()
        {
            if (Valid) Raylib_cs.Raylib.UnloadShader(Shader);
        }
    }
}
