using Engine;

namespace Delvrun;

/// <summary>
/// Every live component of the loaded scenes (inactive ones too), gathered in one walk and sorted by type, so that a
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
            foreach (var so in scene.AllObjects())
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
    }

    /// <summary>The components that are a <typeparamref name="T"/> (the type itself, its subclasses, its implementers).</summary>
    public T[] Of<T>() where T : class
    {
        List<Component>? only = null;
        var several = false;
        foreach (var (type, list) in byType)
        {
            if (!typeof(T).IsAssignableFrom(type)) continue;
            if (only == null) only = list;
            else several = true;
        }
        if (only == null) return [];
        if (!several) return [.. only.Cast<T>()];
        var all = new List<T>();
        foreach (var (type, list) in byType)
            if (typeof(T).IsAssignableFrom(type)) all.AddRange(list.Cast<T>());
        return [.. all];
    }
}
