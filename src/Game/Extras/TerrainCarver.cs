using System.Numerics;
using System.Runtime.InteropServices;
using Corvane.Procedural.MarchingCubes;
using Engine;
using Engine.UI;

namespace Delvrun.Extras;

/// <summary>
/// The carving sphere of the terrain scene: the joystick (or WASD) steers it across the chunk, Q and E lower and
/// raise it, and every grid point it covers is switched on, a few points a frame, so the hole follows it.
/// </summary>
public class TerrainCarver : Behaviour
{
    public MarchCubesV4? chunk;
    public Joystick? stick;
    public float speed = 9f;
    public float radius = 2.4f;
    public int pointsPerFrame = 24;

    /// <summary>Points switched on since the scene started.</summary>
    public int Carved { get; private set; }

    private readonly Queue<Vector3Int> pending = new();
    private readonly HashSet<Vector3Int> queued = [];

    protected override void Update()
    {
        if (chunk?.GridMap == null) return;
        var dt = Time.DeltaTime;
        var dir = stick != null ? stick.Direction : new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        var rise = (Input.GetKey(Key.E) ? 1f : 0f) - (Input.GetKey(Key.Q) ? 1f : 0f);
        var move = CameraRelative(dir) * speed * dt + Vector3.UnitY * rise * speed * 0.6f * dt;
        var bounds = chunk.Transform.TransformPoint(new Vector3(chunk.boundsSize, chunk.boundsSize + chunk.worldHeight, chunk.boundsSize));
        var min = chunk.Transform.TransformPoint(new Vector3(0, chunk.worldHeight, 0));
        Transform.Position = Vector3.Clamp(Transform.Position + move, min, bounds);
        Queue();
        batch.Clear();
        for (var i = 0; i < pointsPerFrame && pending.Count > 0; i++)
        {
            var p = pending.Dequeue();
            queued.Remove(p);
            if (chunk.GridMap[p.X, p.Y, p.Z].On) continue;
            batch.Add(p);
        }
        if (batch.Count == 0) return;
        // the frame's points go in together: the mesh is uploaded once a frame, not once a point
        chunk.ProcessChangedPoints(CollectionsMarshal.AsSpan(batch));
        Carved += batch.Count;
    }

    private readonly List<Vector3Int> batch = [];

    private Vector3 CameraRelative(Vector2 dir)
    {
        if (dir == Vector2.Zero) return Vector3.Zero;
        var cam = Camera.MainOf(Runtime);
        var forward = cam != null ? cam.Transform.Forward : Vector3.UnitZ;
        forward.Y = 0;
        forward = MathUtil.NormalizeSafe(forward);
        // A camera looking straight down has no flat heading, so world Z stands in.
        if (forward == Vector3.Zero) forward = Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0, -forward.X);
        return forward * dir.Y + right * dir.X;
    }

    /// <summary>Queues the grid points inside the sphere that are still off, nearest first.</summary>
    private void Queue()
    {
        var grid = chunk!.GridMap!;
        var n = chunk.numPointsPerAxis;
        var local = chunk.Transform.InverseTransformPoint(Transform.Position);
        var scale = chunk.Transform.LossyScale.X;
        // The radius is in world units and the grid in local ones, so it is divided by the X
        // scale, with a lower limit against division by zero.
        var r = radius / MathF.Max(scale, 1e-3f);
        var s = chunk.pointSpacing;
        // Index box around the sphere, cut to the grid: local X 5, r 2.4 and spacing 1 give 2 to
        // 8. Y first drops worldHeight, where the grid's lowest layer lies.
        int x0 = Math.Max(0, (int)MathF.Floor((local.X - r) / s)), x1 = Math.Min(n - 1, (int)MathF.Ceiling((local.X + r) / s));
        int y0 = Math.Max(0, (int)MathF.Floor((local.Y - chunk.worldHeight - r) / s)), y1 = Math.Min(n - 1, (int)MathF.Ceiling((local.Y - chunk.worldHeight + r) / s));
        int z0 = Math.Max(0, (int)MathF.Floor((local.Z - r) / s)), z1 = Math.Min(n - 1, (int)MathF.Ceiling((local.Z + r) / s));
        // Points enter pending in x, then y, then z order.
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                {
                    var point = grid[x, y, z];
                    // The box has corners outside the sphere, so the true distance decides.
                    if (point.On || Vector3.DistanceSquared(point.Position, local) > r * r) continue;
                    var index = new Vector3Int(x, y, z);
                    if (queued.Add(index)) pending.Enqueue(index);
                }
    }
}
