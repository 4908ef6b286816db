using System.Numerics;
using Engine;

namespace Corvane.ZuntUtils;

/// <summary>
/// Lays objects out in a grid under a root: columns alternate right and left of the centre, then rows go up or
/// back as <see cref="fillDirection"/> says.
/// </summary>
public sealed class Stack : Behaviour
{
    /// <summary>Parent of the stacked objects; this object's own transform when empty.</summary>
    public Transform? root;

    /// <summary>Spacing between neighbours along x, y and z.</summary>
    public Vector3 objDistance;

    /// <summary>Grid size along x, y and z.</summary>
    public Vector3Int limits = new(1, 1, 1);

    public FillDirection fillDirection;

    /// <summary>Local position the next object will take.</summary>
    public Vector3 nextPosition;

    /// <summary>The stacked objects in order.</summary>
    public List<Transform> objs = [];

    public Transform rootObj => root != null ? root : Transform;

    public Vector3 ObjDistance
    {
        get => objDistance;
        set => objDistance = value;
    }

    public Vector3Int Limits
    {
        get => limits;
        set => limits = value;
    }

    public Vector3 NextLocalPosition => nextPosition;

    /// <summary>The next local position offset by the root's world position.</summary>
    public Vector3 NextPosition => nextPosition + rootObj.Position;

    public int Count => objs.Count;

    protected override void Awake() => nextPosition = GetPositionByIndex(Count);

    /// <summary>What an editor does after changing the fields: re-lays the objects and the next position.</summary>
    public void OnValidate()
    {
        Organize();
        nextPosition = GetPositionByIndex(Count);
    }

    /// <summary>The local position of the object at <paramref name="index"/>, counting from 0.</summary>
    public Vector3 GetPositionByIndex(int index)
    {
        // A grid side below one has no cells; treat it as one rather than divide by zero.
        var x = Math.Max(1, limits.X);
        var y = Math.Max(1, limits.Y);
        var z = Math.Max(1, limits.Z);
        var mode = fillDirection;
        if (mode == FillDirection.XYZ_XZY) mode = Count < x * y * z ? FillDirection.XYZ : FillDirection.XZY;

        var col = index % x;
        var side = col == 0 && x % 2 == 1 ? 0 : col % 2 == 1 ? 1 : -1;
        var columnOffset = x % 2 == 1 ? MathF.Ceiling(col / 2f) : col / 2 + 0.5f;
        var px = objDistance.X * side * columnOffset;

        return mode switch
        {
            FillDirection.XYZ => new Vector3(px, objDistance.Y * (index % (x * y) / x), objDistance.Z * (index / (x * y))),
            FillDirection.XZY => new Vector3(px, objDistance.Y * (index / (x * z)), objDistance.Z * (index % (x * z) / x)),
            _ => Vector3.Zero,
        };
    }

    /// <summary>Appends an object under the root, turned as the root is, and (when snapping) at the next position.</summary>
    public void Add(Transform newObj, bool snapToPosition = true)
    {
        objs.Add(newObj);
        var r = rootObj;
        newObj.SetParent(r);
        newObj.Rotation = r.Rotation;
        if (snapToPosition) newObj.LocalPosition = nextPosition;
        nextPosition = GetPositionByIndex(Count);
    }

    public Transform Get(int index) => objs[index];

    /// <summary>Detaches the object at <paramref name="index"/> to the scene root and removes it; the rest close up when <paramref name="organize"/>.</summary>
    public Transform RemoveAt(int index, bool organize = true)
    {
        var obj = objs[index];
        obj.SetParent(null);
        objs.RemoveAt(index);
        if (organize) Organize();
        nextPosition = GetPositionByIndex(Count);
        return obj;
    }

    /// <summary>Puts every object at the local position of its index.</summary>
    public void Organize()
    {
        for (var i = 0; i < objs.Count; i++) objs[i].LocalPosition = GetPositionByIndex(i);
    }

    /// <summary>Detaches and removes every object, last first.</summary>
    public void Clear()
    {
        for (var i = objs.Count - 1; i >= 0; i--)
        {
            objs[i].SetParent(null);
            objs.RemoveAt(i);
        }
        Organize();
        nextPosition = GetPositionByIndex(0);
    }
}
