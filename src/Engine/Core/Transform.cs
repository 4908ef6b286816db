using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. The engine is left-handed:
/// +X is right, +Y is up and +Z is forward. Euler angles are degrees, applied Z, then X, then Y.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    // a leaf shares one empty list, only ever read, until its first child: most transforms of a level have none,
    // and most of the rest one
    internal List<Transform> children = NoChildren;
    private static readonly List<Transform> NoChildren = [];
    private Matrix4x4 world = Matrix4x4.Identity;
    /// <summary>
    /// While true, world is stale. It must be set when an ancestor changes too, since LocalToWorld
    /// does not look upward while its own flag is clear.
    /// </summary>
    private bool worldDirty = true;

    /// <summary>Told whenever the world placement changes (the physics world follows moved colliders with it).</summary>
    internal ITransformObserver? observer;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public int ChildCount => children.Count;
    public ListView<Transform> Children => new(children);
    public Transform GetChild(int index) => children[index];

    /// <summary>Makes room for this many more children, so that taking them later (in play) grows nothing.</summary>
    public void MakeRoomForChildren(int more)
    {
        if (more <= 0) return;
        if (ReferenceEquals(children, NoChildren)) children = new List<Transform>(more);
        else children.EnsureCapacity(children.Count + more);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    /// <summary>Set whenever this transform or an ancestor moves; readers clear it.</summary>
    public bool HasChanged { get; set; } = true;

    /// <summary>Counts every change to this transform's world placement.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    /// <summary>
    /// With row vectors the leftmost factor acts first. Without rotation, scale 2 and offset 5 on X
    /// take point 1 to 7.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local-to-world matrix (row-vector convention: point * matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                world = parent == null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;
                worldDirty = false;
            }
            return world;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
        // With an unrotated parent at X 10 and scale 2, setting world X 14 stores local X 2.
        set => LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // The right-hand factor acts first, so the local turn comes before the parent's; the
        // setter undoes the parent's turn.
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>
    /// Multiplied per axis without regard to rotation, so it is only approximate for a rotated
    /// child under a non-uniform scale.
    /// </summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Each assignment runs MarkDirty, so listeners are told twice, first with the new position
        // and the old rotation.
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);
    /// <summary>
    /// Rotation only, so length is kept; TransformVector applies scale as well, but no translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDir) => Vector3.Transform(worldDir, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles (degrees), about the local axes or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        // On the left the new turn acts after the current one, about world axes; on the right it
        // acts first, about local axes.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        // Swings the position about the point: (2,0,0) turned 90 degrees about +Y through the
        // origin lands at (0,0,-2).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the forward axis toward a point, keeping up as close to <paramref name="up"/> as it can.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        // Closer than about a millionth of a unit there is no usable direction, so the rotation is
        // left alone.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? up = null) => LookAt(target.Position, up);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Starts at the new parent itself, so parenting a transform to itself is refused too.
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        var so = SceneObject;
        var newScene = newParent?.SceneObject.scene ?? so.scene;
        if (newParent != null && newParent.SceneObject.scene != so.scene)
        {
            if (so.scene == null || newScene == null)
                throw new InvalidOperationException("templates and scene objects cannot be mixed in one hierarchy");
        }
        // Read before the link changes, because these getters go through the current parent.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var wasRoot = parent == null;
        SetParentInternal(newParent, false);
        // Must come before MoveToScene, while so.scene is still the scene that lists this root.
        if (wasRoot) so.scene?.RemoveRoot(so);
        if (newParent == null) so.scene?.AddRoot(so);
        if (newScene != so.scene && newScene != null) MoveToScene(so, newScene);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            // Takes out the new parent's scale per axis: world 6 under parent 2 stores 3, and
            // under parent 0 stays 6 to avoid dividing by zero.
            LocalScale = new Vector3(Safe(scale.X, ps.X), Safe(scale.Y, ps.Y), Safe(scale.Z, ps.Z));
        }
        so.UpdateHierarchyActive(newParent == null ? so.scene != null : newParent.SceneObject.activeInHierarchy);

        static float Safe(float a, float b) => b == 0 ? a : a / b;
    }

    private static void MoveToScene(SceneObject so, Scene scene)
    {
        so.scene = scene;
        foreach (var c in so.Transform.children) MoveToScene(c.SceneObject, scene);
    }

    internal void SetParentInternal(Transform? newParent, bool keepWorld)
    {
        var old = parent;
        parent?.children.Remove(this);
        parent = newParent;
        if (newParent != null)
        {
            if (ReferenceEquals(newParent.children, NoChildren)) newParent.children = new List<Transform>(1);
            newParent.children.Add(this);
        }
        MarkDirty();
        UI.LayoutMarks.HierarchyChanged(this, old);
    }

    /// <summary>
    /// A root gives its index among the scene's roots, or 0 when it has no scene.
    /// </summary>
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? SceneObject.scene?.RootIndex(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        UI.LayoutMarks.HierarchyChanged(this, null);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        // Walks a copy because each SetParent call removes the child from the list.
        foreach (var c in children.ToArray()) c.SetParent(null);
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a direct child by name, or a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first child with the name wins, with no backtracking: given two children named
            // Arm, Arm/Hand searches only the first.
            foreach (var c in t.children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Raised whenever this transform's world placement changes (also when an ancestor moves); the renderer's static batches listen.</summary>
    internal event Action<Transform>? Moved;

    private void MarkDirty()
    {
        // Set before the listeners run, so a listener that reads LocalToWorld gets the new matrix.
        worldDirty = true;
        HasChanged = true;
        Version++;
        observer?.TransformChanged(this);
        Moved?.Invoke(this);
        // Goes into children that are already dirty as well, because their versions and listeners
        // must follow this change too. Listeners run inside this loop, so they must not add or
        // remove children of a transform being walked, or the foreach throws.
        foreach (var c in children) c.MarkDirty();
    }
}
