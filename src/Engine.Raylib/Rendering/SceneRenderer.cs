using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib;

/// <summary>
/// Draws a runtime's render world: static batches, single meshes, transparent meshes back to front, particles as
/// camera-facing quads and line renderers. The engine is left-handed and the drawing library right-handed, so the view
/// flips Z and the culled face is flipped with it: the picture comes out the same way round as the engine means it.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    private readonly EngineRuntime runtime;
    private readonly RenderWorld world;
    private readonly LitShader shader;
    private readonly StaticBatcher batcher;
    private readonly TextureCache textures = new();
    private readonly Dictionary<Engine.Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Mesh> unused = [];
    private int frame;
    private readonly MeshWriter writer = new();
    private readonly List<(float Depth, MeshRenderer Renderer)> transparent = new(256);
    private readonly List<(float Depth, ParticleSystem System)> systems = new(64);
    private Texture2D dot;
    private Texture2D white;

    public SceneRenderer(EngineRuntime runtime)
    {
        this.runtime = runtime;
        world = RenderWorld.Of(runtime);
        NativeHeap.KeepBlocks();
        shader = new LitShader();
        if (!shader.Valid) runtime.Log.Warning("the lit shader did not compile; meshes are drawn unlit");
        batcher = new StaticBatcher(world) { UseMasks = shader.MaskValid, FillGaps = DepthOffset.Available };
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        dot = MakeDot();
        KeepSpareFrameBatches();
    }

    /// <summary>The texture cache, shared with whoever else draws engine textures.</summary>
    public TextureCache Textures => textures;

    public int StaticBatchCount => batcher.BatchCount;

    /// <summary>Vertices held by the static batches.</summary>
    public int StaticVertexCount => batcher.Batches.Sum(b => b.VertexCount);
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>Triangles sent to the GPU by the static batches last frame (those facing away are never sent).</summary>
    public int StaticTrianglesLastFrame { get; private set; }

    /// <summary>Milliseconds the last <see cref="Draw"/> took on this thread (submitting, not the GPU's own work).</summary>
    public double DrawMs { get; private set; }
    public int BatchesRebuiltLastFrame => batcher.RebuildsLastFrame;

    /// <summary>Milliseconds spent this frame keeping the static batches current (finding changes, rebuilding, uploading).</summary>
    public double BatchUpdateMs { get; private set; }

    /// <summary>The last frame's world-to-clip matrix (row-vector convention), Z flip included.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>Clears the screen and draws the 3D scene. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            DrawScene();
        }
        finally
        {
            DrawMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    private void DrawScene()
    {
        DrawCallsLastFrame = 0;
        StaticTrianglesLastFrame = 0;
        EvictUnused();
        if (runtime.Scenes.Active != drawnScene)
        {
            drawnScene = runtime.Scenes.Active;
            KeepSpareFrameBatches();
        }
        var camera = world.MainCamera;
        ScreenClear.Clear(ToColor(camera?.BackgroundColor ?? new Vector4(0.53f, 0.78f, 0.95f, 1f)));
        var batchStart = System.Diagnostics.Stopwatch.GetTimestamp();
        batcher.Update();
        BatchUpdateMs = System.Diagnostics.Stopwatch.GetElapsedTime(batchStart).TotalMilliseconds;
        if (camera == null) return;

        var width = Math.Max(1, Rl.GetScreenWidth());
        var height = Math.Max(1, Rl.GetScreenHeight());
        var aspect = (float)width / height;
        // engine view (left-handed, looking down +Z), then a Z flip into the right-handed frame the GPU expects
        var view = camera.ViewMatrix * Matrix4x4.CreateScale(1, 1, -1);
        var f = 1f / MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f);
        float n = camera.NearClip, far = camera.FarClip;
        var projRow = new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + n) / (n - far), -1,
            0, 0, 2 * far * n / (n - far), 0);
        ViewProjection = view * projRow;
        var frustum = new Frustum(ViewProjection);

        Rl.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projRow));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        var light = world.MainLight;
        var lightDir = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var lightColor = light != null ? new Vector3(light.Color.X, light.Color.Y, light.Color.Z) * light.Intensity : new Vector3(0.6f);
        var ambient = light != null ? new Vector3(light.Ambient.X, light.Ambient.Y, light.Ambient.Z) : new Vector3(0.5f);
        var sky = camera.BackgroundColor;
        fogStart = far * 0.6f;
        shader.SetScene(lightDir, lightColor, ambient, camera.Transform.Position, new Vector3(sky.X, sky.Y, sky.Z), new Vector2(fogStart, far));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        DrawStatic(frustum, camera.Transform.Position);

        var camPos = camera.Transform.Position;
        var camForward = camera.Transform.Forward;
        transparent.Clear();
        frame3D++;
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++) DrawOrQueue(renderers[i], frustum, camPos, camForward);
        var loose = batcher.Loose;
        for (var i = 0; i < loose.Count; i++) DrawOrQueue(loose[i], frustum, camPos, camForward);
        DrawFrameBatches(camPos);

        transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        Rlgl.DisableDepthMask();
        DrawTransparent();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        DrawParticles(camera, camPos, camForward);
        DrawLines(camPos);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rl.EndMode3D();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
    }

    private readonly List<(float Distance, StaticBatcher.Batch Batch, int Kind)> visibleBatches = new(256);

    /// <summary>Distance from the eye at which this frame's fog starts.</summary>
    private float fogStart;

    /// <summary>
    /// The static batches in view, nearest first (the depth test then rejects most of what lies behind before it is
    /// shaded), through one use of the lit shader: only the faces that turn towards the eye are sent, as the first
    /// indices of each direction's part.
    /// </summary>
    private void DrawStatic(Frustum frustum, Vector3 eye)
    {
        visibleBatches.Clear();
        var batches = batcher.Batches;
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.Parts.Count == 0 || !frustum.Visible(batch.Bounds)) continue;
            var nearest = Vector3.Clamp(eye, batch.Bounds.Min, batch.Bounds.Max);
            var fog = batch.Material.Lit && FogReaches(batch.Bounds, eye, fogStart);
            visibleBatches.Add((Vector3.DistanceSquared(eye, nearest), batch, LitShader.Kind(batch.Material.Texture != null, fog)));
        }
        if (visibleBatches.Count == 0) return;
        visibleBatches.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));

        Rlgl.DrawRenderBatchActive();
        // the faces through the program for flat faces; other geometry in a batch through the general one
        if (shader.MaskValid) DrawStaticPass(MaskedPass, eye);
        DrawStaticPass(UpPass, eye);
        // the software rasterizer starts on the up faces (most of the pixels) while the side faces are still being sent
        if (SideTrianglesFacing(eye) >= EarlyFlush.MinTrianglesAfter) EarlyFlush.Now();
        // side faces may run across cells that lie inside the solid (see StaticBatcher.Merge): pushed back a little,
        // they lose every near tie with the faces in front of those cells
        if (batcher.FillGaps) DepthOffset.PushBack();
        DrawStaticPass(SidePass, eye);
        DepthOffset.Reset();
        DrawStaticPass(shader.Shader, OtherPass, eye, -1, null);
    }

    /// <summary>Triangles the side pass will send: the side faces of the visible batches that turn to the eye.</summary>
    private int SideTrianglesFacing(Vector3 eye)
    {
        var triangles = 0;
        foreach (var (_, batch, _) in visibleBatches)
            foreach (var part in batch.Parts)
                if (!part.IsMasked && part.Direction is >= 0 and not 2)
                    triangles += batch.Material.DoubleSided ? part.TriangleCount : Math.Min(part.FacingIndexCount(eye), part.TriangleCount * 3) / 3;
        return triangles;
    }

    private const int MaskedPass = 0, UpPass = 1, SidePass = 2, OtherPass = 3;

    /// <summary>
    /// Whether any point of the box lies as far from the eye as the fog starts (with a margin for rounding): fog adds
    /// nothing to the faces of a box that lies wholly nearer.
    /// </summary>
    internal static bool FogReaches(Bounds box, Vector3 eye, float fogStart)
    {
        var farthest = Vector3.Max(Vector3.Abs(eye - box.Min), Vector3.Abs(eye - box.Max));
        return farthest.Length() * 1.001f + 0.01f >= fogStart;
    }

    /// <summary>
    /// A pass of faces, through the face (or mask) program of each kind in turn: those of materials without a texture
    /// through the programs that sample none, those of batches that lie wholly nearer than the fog through the
    /// programs without fog (see <see cref="LitShader.Kind"/>).
    /// </summary>
    private void DrawStaticPass(int pass, Vector3 eye)
    {
        for (var kind = 0; kind < LitShader.Kinds; kind++)
        {
            var program = pass == MaskedPass ? shader.Mask(kind) : shader.Face(kind);
            DrawStaticPass(program.Shader, pass, eye, kind, program);
        }
    }

    /// <summary>
    /// One pass through one program, of the batches of one kind (<see cref="LitShader.Kind"/>), or of all for a kind
    /// below 0. <paramref name="program"/> is the face or mask program the shader belongs to (null for the general one).
    /// </summary>
    private void DrawStaticPass(Shader sh, int pass, Vector3 eye, int kind, LitShader.Program? program)
    {
        var locs = sh.Locs;
        var enabled = false;
        var samplerLoc = locs[(int)ShaderLocationIndex.MapAlbedo];
        var colorLoc = locs[(int)ShaderLocationIndex.ColorDiffuse];
        var boundTexture = uint.MaxValue;
        foreach (var (_, batch, batchKind) in visibleBatches)
        {
            if (kind >= 0 && batchKind != kind) continue;
            var mat = batch.Material;
            var doubleSided = mat.DoubleSided;
            var setUp = false;
            foreach (var part in batch.Parts)
            {
                var partPass = part.IsMasked ? MaskedPass : part.Direction == 2 ? UpPass : part.Direction >= 0 ? SidePass : OtherPass;
                if (partPass != pass) continue;
                var count = doubleSided ? int.MaxValue : part.FacingIndexCount(eye);
                if (count <= 0) continue;
                if (!enabled)
                {
                    enabled = true;
                    Rlgl.EnableShader(sh.Id);
                    SetMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(ViewProjection));
                    SetMatrix(locs[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Identity);
                    SetMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Matrix4x4.Identity);
                    var slot = 0;
                    if (samplerLoc >= 0) Rlgl.SetUniform(samplerLoc, &slot, (int)ShaderUniformDataType.Int, 1);
                    if (pass == MaskedPass)
                    {
                        var maskSlot = 1;
                        Rlgl.SetUniform(program!.MaskSamplerLocation, &maskSlot, (int)ShaderUniformDataType.Int, 1);
                    }
                    Rlgl.ActiveTextureSlot(0);
                }
                if (!setUp)
                {
                    setUp = true;
                    var textureId = mat.Texture is { } t ? textures.Get(t).Id : white.Id;
                    if (textureId != boundTexture)
                    {
                        Rlgl.EnableTexture(textureId);
                        boundTexture = textureId;
                    }
                    if (colorLoc >= 0)
                    {
                        // the same 8-bit colour a material of the drawing library would carry
                        var c = ToColor(mat.Color);
                        var color = new Vector4(c.R, c.G, c.B, c.A) / 255f;
                        Rlgl.SetUniform(colorLoc, &color, (int)ShaderUniformDataType.Vec4, 1);
                    }
                    if (program != null) program.SetLit(mat.Lit);
                    else shader.SetLit(mat.Lit);
                    if (doubleSided) Rlgl.DisableBackfaceCulling();
                }
                if (pass == MaskedPass)
                {
                    var rect = part.MaskRect;
                    Rlgl.SetUniform(program!.MaskRectLocation, &rect, (int)ShaderUniformDataType.Vec4, 1);
                    Rlgl.ActiveTextureSlot(1);
                    Rlgl.EnableTexture(part.Mask.Id);
                    Rlgl.ActiveTextureSlot(0);
                }
                foreach (var gpu in part.Gpu)
                {
                    if (count <= 0) break;
                    var n = Math.Min(count, gpu.TriangleCount * 3);
                    count -= n;
                    if (!Rlgl.EnableVertexArray(gpu.VaoId)) continue;
                    Rlgl.DrawVertexArrayElements(0, n, null);
                    DrawCallsLastFrame++;
                    StaticTrianglesLastFrame += n / 3;
                }
            }
            if (setUp && doubleSided) Rlgl.EnableBackfaceCulling();
        }
        if (!enabled) return;
        Rlgl.DisableVertexArray();
        if (pass == MaskedPass)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();

        static void SetMatrix(int loc, Matrix4x4 m)
        {
            if (loc >= 0) Rlgl.SetUniformMatrix(loc, m);
        }
    }

    private void DrawOrQueue(MeshRenderer r, Frustum frustum, Vector3 camPos, Vector3 camForward)
    {
        var mesh = r.Mesh;
        if (mesh == null || mesh.VertexCount == 0) return;
        var bounds = r.WorldBounds;
        if (!frustum.Visible(bounds)) return;
        var mat = r.Material;
        if (mat is { Transparent: true })
        {
            transparent.Add((Vector3.Dot(bounds.Center - camPos, camForward), r));
            return;
        }
        var world = r.Transform.LocalToWorld;
        var doubleSided = mat?.DoubleSided ?? false;
        if (mesh.VertexCount <= BatchedVertexLimit)
        {
            // the unit cube's faces that turn away are left out here, the rest lit once a vertex (each is flat)
            var cube = !doubleSided && MeshWriter.IsUnitCube(mesh);
            var batch = FrameBatchFor(new DrawKey(mat?.Texture, mat?.Lit ?? true, doubleSided, default, cube));
            if (cube) batch.Writer.WriteFacingCubeFaces(mesh, world, (mat?.Color ?? Vector4.One) * r.Tint, camPos);
            else batch.Writer.Write(mesh, world, (mat?.Color ?? Vector4.One) * r.Tint);
            return;
        }
        var parts = Gpu(mesh);
        var eye = camPos;
        if (parts.Count > 1 && Matrix4x4.Invert(world, out var toLocal)) eye = Vector3.Transform(camPos, toLocal);
        foreach (var part in parts)
        {
            // a group of faces that all turn their backs on the eye is not drawn
            if (parts.Count > 1 && !doubleSided && part.FacesAway(eye)) continue;
            foreach (var gpu in part.Gpu) DrawGpu(gpu, mat, world, r.Tint);
        }
    }

    /// <summary>
    /// Meshes of at most this many vertices are not drawn one by one: those that share a texture and drawing state
    /// are written into one mesh each frame, their material colours and tints carried by the vertices, and drawn
    /// together. A draw costs the software rasterizer tens of microseconds; transforming a small mesh far less.
    /// </summary>
    public const int BatchedVertexLimit = 512;

    /// <summary>
    /// The vertices the writers refilled every frame have room for from the start: a view whose small meshes stay
    /// within it never makes them grow, so a steady frame allocates nothing however its contents come and go.
    /// </summary>
    private const int FrameWriterVertices = 16384;

    /// <summary>
    /// How a group of small meshes is drawn: everything but the colour, which the vertices carry. Flat: only flat
    /// faces (the unit cube's), drawn through the face programs, which light once a vertex.
    /// </summary>
    private readonly record struct DrawKey(Engine.Texture? Texture, bool Lit, bool DoubleSided, Engine.BlendMode Blend, bool Flat = false);

    private sealed class FrameBatch
    {
        public readonly MeshWriter Writer = new(FrameWriterVertices);
        public GpuMeshes? Gpu;
        public int Frame = -1;
        public DrawKey Key;
    }

    private readonly Dictionary<DrawKey, FrameBatch> frameBatches = new(RoomForFrameBatches);
    private readonly List<FrameBatch> frameBatchList = new(RoomForFrameBatches);

    /// <summary>
    /// Groups made ahead, at the start and after each scene load, for drawing states not seen before (a pickup of a
    /// new texture showing in play): a group's writer has room for <see cref="FrameWriterVertices"/> vertices, about
    /// 0.8 MB, which a new state would otherwise make in the middle of play.
    /// </summary>
    private const int SpareFrameBatches = 4;

    /// <summary>A group not drawn for this many frames gives up its drawing state and waits as a spare (or goes).</summary>
    private const int FrameBatchIdleFrames = 600;

    private const int RoomForFrameBatches = 32;
    private readonly Stack<FrameBatch> spareFrameBatches = new(SpareFrameBatches);

    /// <summary>The scene drawn last: a new one (a load just ended) has the spare groups made again.</summary>
    private Scene? drawnScene;

    private void KeepSpareFrameBatches()
    {
        while (spareFrameBatches.Count < SpareFrameBatches) spareFrameBatches.Push(new FrameBatch { Gpu = new GpuMeshes() });
    }

    /// <summary>
    /// Groups idle for <see cref="FrameBatchIdleFrames"/> leave their drawing state (and the textures it holds) and go
    /// back to the spares, their buffers kept; past the spares wanted, their GPU meshes are freed and they go.
    /// </summary>
    private void RetireIdleFrameBatches()
    {
        for (var i = frameBatchList.Count - 1; i >= 0; i--)
        {
            var batch = frameBatchList[i];
            if (frame3D - batch.Frame <= FrameBatchIdleFrames) continue;
            frameBatches.Remove(batch.Key);
            frameBatchList.RemoveAt(i);
            if (lastFrameBatch == batch) lastFrameBatch = null;
            batch.Key = default;
            batch.Frame = -1;
            if (spareFrameBatches.Count < SpareFrameBatches) spareFrameBatches.Push(batch);
            else if (batch.Gpu != null) MeshWriter.Unload(batch.Gpu);
        }
    }
    private int frame3D;

    /// <summary>The group the last small mesh went to: the next one usually goes to the same.</summary>
    private FrameBatch? lastFrameBatch;

    private FrameBatch FrameBatchFor(DrawKey key)
    {
        if (lastFrameBatch is { } last && last.Frame == frame3D && last.Key == key) return last;
        if (!frameBatches.TryGetValue(key, out var batch))
        {
            batch = spareFrameBatches.Count > 0 ? spareFrameBatches.Pop() : new FrameBatch();
            batch.Key = key;
            frameBatches[key] = batch;
            frameBatchList.Add(batch);
        }
        if (batch.Frame != frame3D)
        {
            batch.Frame = frame3D;
            batch.Gpu ??= new GpuMeshes();
            batch.Writer.Begin(batch.Gpu);
        }
        lastFrameBatch = batch;
        return batch;
    }

    private void DrawFrameBatches(Vector3 eye)
    {
        foreach (var batch in frameBatchList)
        {
            // a group with nothing this frame keeps its GPU meshes for the next frame that has some
            if (batch.Frame != frame3D || (batch.Writer.VertexCount == 0 && !batch.Writer.Pending)) continue;
            var key = batch.Key;
            var kind = key.Flat ? LitShader.Kind(key.Texture != null, key.Lit && FogReaches(batch.Writer.Bounds, eye, fogStart)) : -1;
            batch.Gpu = batch.Writer.Finish(batch.Gpu);
            foreach (var gpu in batch.Gpu) DrawKeyed(gpu, key, kind);
        }
    }

    private readonly MeshWriter transparentWriter = new(FrameWriterVertices);
    // a few runs' meshes lists made up front: a view with more runs than seen before adds one each
    private readonly List<GpuMeshes> transparentGpu = [.. Enumerable.Range(0, 8).Select(_ => new GpuMeshes())];
    private int transparentRuns;

    /// <summary>Transparent meshes back to front; neighbours in that order that share a drawing state are drawn together.</summary>
    private void DrawTransparent()
    {
        transparentRuns = 0;
        var open = false;
        var current = default(DrawKey);
        foreach (var (_, r) in transparent)
        {
            var mat = r.Material!;
            var mesh = r.Mesh!;
            var key = new DrawKey(mat.Texture, mat.Lit, mat.DoubleSided, mat.Blend);
            if (mesh.VertexCount <= BatchedVertexLimit)
            {
                // Only neighbours may be merged. Small meshes with keys A, A, B, A make three
                // runs, because joining the last A to the first two would draw it before B and
                // break the depth order.
                if (open && key != current)
                {
                    EndTransparentRun(current);
                    open = false;
                }
                if (!open)
                {
                    if (transparentRuns == transparentGpu.Count) transparentGpu.Add(new GpuMeshes());
                    transparentWriter.Begin(transparentGpu[transparentRuns]);
                    current = key;
                    open = true;
                }
                transparentWriter.Write(mesh, r.Transform.LocalToWorld, mat.Color * r.Tint);
                continue;
            }
            // A large mesh is drawn on its own, so the farther meshes gathered so far have to
            // reach the screen before it.
            if (open)
            {
                EndTransparentRun(current);
                open = false;
            }
            Rl.BeginBlendMode(mat.Blend == Engine.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            foreach (var part in Gpu(mesh))
                foreach (var gpu in part.Gpu) DrawGpu(gpu, mat, r.Transform.LocalToWorld, r.Tint);
            Rl.EndBlendMode();
        }
        // The loop closes a run only when something different follows, so the last one is closed
        // here.
        if (open) EndTransparentRun(current);
    }

    /// <summary>
    /// Uploads and draws the gathered run, then advances transparentRuns so the next run fills
    /// another entry.
    /// </summary>
    private void EndTransparentRun(DrawKey key)
    {
        var gpu = transparentGpu[transparentRuns] = transparentWriter.Finish(transparentGpu[transparentRuns]);
        transparentRuns++;
        Rl.BeginBlendMode(key.Blend == Engine.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        foreach (var m in gpu) DrawKeyed(m, key);
        Rl.EndBlendMode();
    }

    /// <summary>Draws a mesh written in world space; through the face program of the kind given, or the general one for a kind below 0.</summary>
    private void DrawKeyed(RlMesh gpu, DrawKey key, int kind = -1)
    {
        var m = shader.Material;
        m.Maps[0].Color = RlColor.White;
        m.Maps[0].Texture = key.Texture is { } t ? textures.Get(t) : white;
        if (kind >= 0)
        {
            var program = shader.Face(kind);
            m.Shader = program.Shader;
            program.SetLit(key.Lit);
        }
        else shader.SetLit(key.Lit);
        if (key.DoubleSided) Rlgl.DisableBackfaceCulling();
        Rl.DrawMesh(gpu, m, Matrix4x4.Identity);
        DrawCallsLastFrame++;
        if (key.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private void DrawGpu(RlMesh gpu, Engine.Material? mat, Matrix4x4 worldMatrix, Vector4 tint)
    {
        // Copies the struct but not the map array it points to, so colour and texture written here
        // persist in the shared material. Both draw methods therefore set both values every time.
        var m = shader.Material;
        m.Maps[0].Color = ToColor((mat?.Color ?? Vector4.One) * tint);
        m.Maps[0].Texture = mat?.Texture is { } t ? textures.Get(t) : white;
        shader.SetLit(mat?.Lit ?? true);
        var doubleSided = mat?.DoubleSided ?? false;
        // A negative determinant means a mirroring transform, such as scale (-1, 1, 1), which
        // reverses the triangle winding. The culled face is swapped for this draw and put back
        // after it.
        var flipped = worldMatrix.GetDeterminant() < 0;
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        else if (flipped) Rlgl.SetCullFace(CullBack);
        Rl.DrawMesh(gpu, m, Matrix4x4.Transpose(worldMatrix));
        DrawCallsLastFrame++;
        if (doubleSided) Rlgl.EnableBackfaceCulling();
        else if (flipped) Rlgl.SetCullFace(CullFront);
    }

    /// <summary>
    /// The GPU copy of a mesh: one part, or for a mesh of axis-aligned faces only (a block chunk) one part per facing
    /// direction, so the parts that face away from the eye can be left out.
    /// </summary>
    private List<StaticBatcher.Part> Gpu(Engine.Mesh mesh)
    {
        // A matching version returns the cached parts; otherwise the parts are rebuilt, reusing
        // the old buffers where the new data fits.
        if (meshes.TryGetValue(mesh, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == mesh.Version) return e.Parts;
        }
        var old = e?.Parts ?? [];
        var parts = new List<StaticBatcher.Part>();
        // Below 64 triangles a mesh stays whole, without trying to sort it. Sort returns false at
        // the first triangle that is not axis-aligned, and the mesh then also becomes one part
        // with direction -1.
        if (mesh.TriangleCount >= 64 && directions.Sort(mesh))
        {
            for (var d = 0; d < 6; d++)
            {
                if (directions.Groups[d].Count == 0) continue;
                writer.WriteTriangles(mesh, directions.Groups[d]);
                parts.Add(new StaticBatcher.Part(d, directions.Min[d], directions.Max[d], writer.Finish(Take(old, d))));
            }
        }
        else
        {
            writer.Write(mesh, Matrix4x4.Identity);
            parts.Add(new StaticBatcher.Part(-1, 0, 0, writer.Finish(Take(old, -1))));
        }
        // Frees what no new part took over. If a mesh once split six ways is now whole, no old
        // part has direction -1, so all six are unloaded here.
        foreach (var p in old) MeshWriter.Unload(p.Gpu);
        meshes[mesh] = new GpuMesh(parts, mesh.Version) { LastUsed = frame };
        return parts;

        // Removes the part it returns from the old list, handing its buffers to Finish; left in
        // the list, they would be unloaded after being refilled.
        static GpuMeshes? Take(List<StaticBatcher.Part> from, int direction)
        {
            var i = from.FindIndex(p => p.Direction == direction);
            if (i < 0) return null;
            var gpu = from[i].Gpu;
            from.RemoveAt(i);
            return gpu;
        }
    }

    private readonly FaceDirections directions = new();

    /// <summary>Frees the GPU copies of meshes that have not been drawn for a few seconds.</summary>
    private void EvictUnused()
    {
        if (++frame % 300 != 0) return;
        RetireIdleFrameBatches();
        unused.Clear();
        foreach (var (mesh, gpu) in meshes)
            if (frame - gpu.LastUsed > 600) unused.Add(mesh);
        foreach (var mesh in unused)
        {
            foreach (var part in meshes[mesh].Parts) MeshWriter.Unload(part.Gpu);
            meshes.Remove(mesh);
        }
    }

    /// <summary>
    /// The uploaded parts of one mesh and the mesh version they were made from. An edit replaces
    /// the whole entry.
    /// </summary>
    private sealed class GpuMesh(List<StaticBatcher.Part> parts, int version)
    {
        public readonly List<StaticBatcher.Part> Parts = parts;
        public readonly int Version = version;
        public int LastUsed;
    }

    /// <summary>
    /// Sorts whole systems by the depth of their origin; particles within a system are drawn in the
    /// order they are stored.
    /// </summary>
    private void DrawParticles(Engine.Camera camera, Vector3 camPos, Vector3 camForward)
    {
        systems.Clear();
        foreach (var ps in world.ParticleSystems)
            if (ps.ParticleCount > 0) systems.Add((Vector3.Dot(ps.Transform.Position - camPos, camForward), ps));
        if (systems.Count == 0) return;
        systems.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        var rot = camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        // Height of the view at depth 1. At 60 degrees it is about 1.15, so at depth 10 a
        // MaxParticleSize of 0.5 limits a particle to about 5.8 units.
        var viewHeightPerDepth = 2f * MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        foreach (var (_, ps) in systems)
        {
            var capped = ps.MaxParticleSize < 1f;
            var tex = ps.Texture != null ? textures.Get(ps.Texture) : dot;
            Rl.BeginBlendMode(ps.Blend == Engine.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            var local = ps.SimulationSpace == SimulationSpace.Local;
            var toWorld = ps.Transform.LocalToWorld;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in ps.LiveParticles)
            {
                var (size, color) = ps.Appearance(p);
                var c = ToColor(color);
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                // The depth floor of 0.01 keeps the limit from turning negative for particles
                // beside or behind the camera.
                if (capped)
                {
                    // a particle is never drawn taller than its share of the view at its depth
                    var limit = ps.MaxParticleSize * viewHeightPerDepth * MathF.Max(Vector3.Dot(pos - camPos, camForward), 0.01f);
                    if (size > limit) size = limit;
                }
                var h = size * 0.5f;
                var (s, co) = MathF.SinCos(p.Rotation * MathUtil.Deg2Rad);
                // Half-edges of the quad, turned within the camera's plane: at 90 degrees r points
                // along up and u along minus right.
                var r = (right * co + up * s) * h;
                var u = (up * co - right * s) * h;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Quad(pos, r, u);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Submits this system's quads while its blend mode is still in force.
            Rlgl.DrawRenderBatchActive();
            Rl.EndBlendMode();
        }
    }

    /// <summary>
    /// Emits the corners from bottom left, counter-clockwise as seen by the camera; r and u are
    /// half-edges, and texture row 0 is at the top.
    /// </summary>
    private static void Quad(Vector3 pos, Vector3 r, Vector3 u)
    {
        Rlgl.TexCoord2f(0, 1); V(pos - r - u);
        Rlgl.TexCoord2f(1, 1); V(pos + r - u);
        Rlgl.TexCoord2f(1, 0); V(pos + r + u);
        Rlgl.TexCoord2f(0, 0); V(pos - r + u);

        static void V(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    /// <summary>
    /// Draws each line segment as a flat quad turned towards the camera. Draw has culling off at
    /// this point, so the winding of the quads does not matter.
    /// </summary>
    private void DrawLines(Vector3 camPos)
    {
        if (world.Lines.Count == 0) return;
        Rl.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.SetTexture(white.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var line in world.Lines)
        {
            var count = line.PositionCount;
            if (count < 2) continue;
            // A loop adds a segment from the last point to the first: four points give four
            // segments, the last from 3 to 0 through the modulo, while an open line has three.
            var segments = line.Loop ? count : count - 1;
            for (var i = 0; i < segments; i++)
            {
                var a = line.WorldPosition(i);
                var b = line.WorldPosition((i + 1) % count);
                // Width and colour run by segment number, not by length: with four segments, the
                // second covers 0.25 to 0.5 however long it is.
                var ta = (float)i / segments;
                var tb = (float)(i + 1) / segments;
                var wa = MathUtil.LerpUnclamped(line.StartWidth, line.EndWidth, ta) * 0.5f;
                var wb = MathUtil.LerpUnclamped(line.StartWidth, line.EndWidth, tb) * 0.5f;
                var dir = b - a;
                // The cross product is at right angles to both the segment and the line of sight.
                // It vanishes when the segment has no length or points straight at the eye, and a
                // zero side is skipped.
                var side = MathUtil.NormalizeSafe(Vector3.Cross(dir, camPos - (a + b) * 0.5f));
                if (side == Vector3.Zero) continue;
                var ca = ToColor(Vector4.Lerp(line.StartColor, line.EndColor, ta));
                var cb = ToColor(Vector4.Lerp(line.StartColor, line.EndColor, tb));
                Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f((a - side * wa).X, (a - side * wa).Y, (a - side * wa).Z);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f((a + side * wa).X, (a + side * wa).Y, (a + side * wa).Z);
                Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f((b + side * wb).X, (b + side * wb).Y, (b + side * wb).Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f((b - side * wb).X, (b - side * wb).Y, (b - side * wb).Z);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rl.EndBlendMode();
    }

    /// <summary>
    /// Makes the round sprite for particles without a texture. It is white, so the vertex colour
    /// alone sets the tint.
    /// </summary>
    private static Texture2D MakeDot()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2 - 1;
                var dy = (y + 0.5f) / size * 2 - 1;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Opaque out to two thirds of the radius, then fading evenly to nothing at the
                // edge: at d = 5/6 the alpha is about one half.
                var a = MathUtil.Clamp01((1 - d) * 3f);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255);
            }
        fixed (byte* p = pixels)
        {
            // The image only borrows the pinned array, so the upload must happen inside the fixed
            // block and the image is not unloaded.
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Rl.LoadTextureFromImage(image);
            Rl.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    /// <summary>
    /// Clamps each channel and rounds to the nearest byte: 0.5 becomes 128, and values above 1
    /// become 255.
    /// </summary>
    public static RlColor ToColor(Vector4 c) => new(
        (byte)(Math.Clamp(c.X, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.Y, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.Z, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.W, 0, 1) * 255 + 0.5f));

    public void Dispose()
    {
        batcher.Dispose();
        foreach (var m in meshes.Values)
            foreach (var part in m.Parts) MeshWriter.Unload(part.Gpu);
        meshes.Clear();
        foreach (var b in frameBatchList)
            if (b.Gpu != null) MeshWriter.Unload(b.Gpu);
        foreach (var b in spareFrameBatches)
            if (b.Gpu != null) MeshWriter.Unload(b.Gpu);
        foreach (var g in transparentGpu) MeshWriter.Unload(g);
        textures.Dispose();
        Rl.UnloadTexture(dot);
        shader.Dispose();
    }
}
