using System.Runtime.CompilerServices;
using Engine;

namespace Delvrun;

/// <summary>
/// Every live component of the loaded scenes or of one object's hierarchy (inactive ones too), gathered in one walk
/// and sorted by type, so that a
/// planner asking for a dozen kinds walks a level of thousands of objects once instead of a dozen times. The
/// components of one type come in the order of the walk, as <see cref="SceneManager.FindObjectsOfType{T}(bool)"/>
/// gives them; when several types match, each type's come together, in the order the types were first met.
/// </summary>
public sealed class ComponentCensus
{
    private readonly Dictionary<Type, List<Component>> byType = [];

    public ComponentCensus(SceneManager scenes)
    {
        foreach (var scene in scenes.Loaded())
            foreach (var so in scene.AllObjects()) Count(so);
    }

    /// <summary>The components of an object and everything under it (a built level's root), parents before children.</summary>
    public ComponentCensus(Transform root)
    {
        foreach (var _ in Walk(root, int.MaxValue)) { }
    }

    private ComponentCensus() { }

    /// <summary>
    /// A census of an object and everything under it taken a slice at a time: each step walks
    /// <paramref name="objectsPerStep"/> objects; <paramref name="done"/> gets the census after the last.
    /// </summary>
    public static IEnumerable<int> InSteps(Transform root, int objectsPerStep, Action<ComponentCensus> done)
    {
        var census = new ComponentCensus();
        foreach (var step in census.Walk(root, objectsPerStep)) yield return step;
        done(census);
    }

    private IEnumerable<int> Walk(Transform root, int objectsPerStep)
    {
        var stack = new Stack<Transform>();
        stack.Push(root);
        var walked = 0;
        while (stack.Count > 0)
        {
            walked += WalkSome(stack, objectsPerStep);
            if (walked % objectsPerStep == 0) yield return walked;
        }
    }

    // a level's census is taken once a load over thousands of objects: too few loads for tiering to optimise these
    // loops before the first loads have run them slowly, so they are compiled optimised at once
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int WalkSome(Stack<Transform> stack, int objects)
    {
        var walked = 0;
        while (walked < objects && stack.Count > 0)
        {
            var t = stack.Pop();
            Count(t.SceneObject);
            for (var i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
            walked++;
        }
        return walked;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Count(SceneObject so)
    {
        var components = so.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var type = c.GetType();
            if (!byType.TryGetValue(type, out var list)) byType[type] = list = [];
            list.Add(c);
        }
    }

    /// <summary>
    /// The components that are a <typeparamref name="T"/> (the type itself, its subclasses, its implementers) and have
    /// not been destroyed since the census was taken.
    /// </summary>
    public T[] Of<T>() where T : class
    {
        var all = new T[Count<T>()];
        var n = 0;
        foreach (var (type, list) in byType)
        {
            if (!typeof(T).IsAssignableFrom(type)) continue;
            foreach (var c in list)
                if (!c.IsDestroyed) all[n++] = (T)(object)c;
        }
        return all;
    }

    /// <summary>How many components <see cref="Of{T}"/> would give, counted without making the array.</summary>
    public int Count<T>() where T : class
    {
        var n = 0;
        foreach (var (type, list) in byType)
        {
            if (!typeof(T).IsAssignableFrom(type)) continue;
            foreach (var c in list)
                if (!c.IsDestroyed) n++;
        }
        return n;
    }
}
