using System.Globalization;
using System.Text;
using Engine;

/// <summary>Saved-preferences keys of scene objects, built from their place in the scene and their position.</summary>
public static class SceneObjectExtensions
{
    /// <summary>The names of the object and its ancestors, root first, joined with "/".</summary>
    public static string GetPath(this SceneObject sceneObject)
    {
        var path = sceneObject.Name;
        for (var t = sceneObject.Transform.Parent; t != null; t = t.Parent)
            path = t.SceneObject.Name + "/" + path;
        return path;
    }

    /// <summary>
    /// The object's own key: the sum of its path's UTF-16 code units plus (x*100 + y*1000) + z*10000 of its world
    /// position, all in 32-bit float, as text, followed by the path's first and last code units.
    /// </summary>
    public static string GetUniqueID(this SceneObject sceneObject)
    {
        var sum = PathSumOf(sceneObject.Transform, out var depth, out var root);
        return Key(sceneObject, sum, depth, root);
    }

    /// <summary>
    /// The sum of the UTF-16 code units of <paramref name="top"/>'s path, as over GetPath's text and added in the same
    /// order (root first), without making the text; with the path's depth and the root's name.
    /// </summary>
    private static float PathSumOf(Transform top, out int depth, out string root)
    {
        depth = 0;
        for (var t = top; t != null; t = t.Parent) depth++;
        Span<Transform> chain = new Transform[depth];
        var i = depth;
        for (var t = top; t != null; t = t.Parent) chain[--i] = t;
        var sum = 0f;
        for (var k = 0; k < chain.Length; k++)
        {
            if (k > 0) sum += '/';
            foreach (var c in chain[k].SceneObject.Name) sum += c;
        }
        root = chain[0].SceneObject.Name;
        return sum;
    }

    /// <summary>The sum over the text of an ancestor's path, kept by <see cref="GetUniqueID(SceneObject, ref PathSum)"/>.</summary>
    internal struct PathSum
    {
        internal Transform? Above;
        internal float Sum;
        internal int Depth;
        internal string Root;
    }

    /// <summary>
    /// <see cref="GetUniqueID(SceneObject)"/> for many objects two levels under a few ancestors (a level's cubes, in
    /// their rows): the sum over the grandparent's path is kept in <paramref name="above"/> for the next object under
    /// it. The float sum is the same, added in the same order.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static string GetUniqueID(this SceneObject sceneObject, ref PathSum above)
    {
        var parent = sceneObject.Transform.Parent;
        var grand = parent?.Parent;
        if (parent == null || grand == null) return sceneObject.GetUniqueID();
        if (above.Above != grand)
        {
            var prefix = PathSumOf(grand, out var depth, out var root);
            above = new PathSum { Above = grand, Sum = prefix, Depth = depth, Root = root };
        }
        var sum = above.Sum;
        sum += '/';
        foreach (var c in parent.SceneObject.Name) sum += c;
        sum += '/';
        foreach (var c in sceneObject.Name) sum += c;
        return Key(sceneObject, sum, above.Depth + 2, above.Root);
    }

    private static string Key(SceneObject sceneObject, float sum, int depth, string first)
    {
        var p = sceneObject.Transform.Position;
        var term = (p.X * 100f + p.Y * 1000f) + p.Z * 10000f;
        var total = sum + term;
        // invariant formatting keeps every saved key the same whatever the player's locale
        Span<char> text = stackalloc char[64];
        if (!total.TryFormat(text, out var n, "G7", CultureInfo.InvariantCulture)) return Slow(sceneObject);
        var lastName = sceneObject.Name;
        var pathEmpty = depth == 1 && lastName.Length == 0;
        if (pathEmpty) return new string(text[..n]);
        text[n++] = first.Length > 0 ? first[0] : '/';
        text[n++] = lastName.Length > 0 ? lastName[^1] : '/';
        return new string(text[..n]);
    }

    /// <summary>The key worked out over the path's text, as it is defined.</summary>
    internal static string Slow(SceneObject sceneObject)
    {
        var path = sceneObject.GetPath();
        var sum = 0f;
        foreach (var c in path) sum += c;
        var p = sceneObject.Transform.Position;
        var term = (p.X * 100f + p.Y * 1000f) + p.Z * 10000f;
        var total = sum + term;
        var sb = new StringBuilder(total.ToString("G7", CultureInfo.InvariantCulture));
        if (path.Length > 0)
        {
            sb.Append(path[0]);
            sb.Append(path[^1]);
        }
        return sb.ToString();
    }

    public static string GetPath(this Component component) => component.SceneObject.GetPath();
    public static string GetUniqueID(this Component component) => component.SceneObject.GetUniqueID();
}
