using System.Numerics;

namespace Engine;

/// <summary>
/// Something attached to a scene object. Transform and every behaviour derive from it.
/// </summary>
public abstract class Component
{
    internal SceneObject? owner;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The scene object's name.</summary>
    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag => SceneObject.Tag;

    /// <summary>True once this component (or its scene object) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene => owner?.Scene;

    /// <summary>The runtime this component runs in. Throws for components on templates.</summary>
    public EngineRuntime Runtime => owner?.Scene?.Runtime
        ?? throw new InvalidOperationException($"{GetType().Name} on '{owner?.Name}' is not in a running scene");

    public Time Time => Runtime.Time;
    public Input Input => Runtime.Input;
    public IPreferenceStore Preferences => Runtime.Preferences;
    public Log Log => Runtime.Log;
    public RandomSource Random => Runtime.Random;

    public T? GetComponent<T>() where T : class => owner?.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner?.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => owner?.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => owner?.GetComponents<T>() ?? [];
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner?.GetComponentsInChildren<T>(includeInactive) ?? [];

    public bool CompareTag(string tag) => owner != null && owner.Tag == tag;

    /// <summary>Destroys a scene object (with its children) or a single component at the end of the frame.</summary>
    public static void Destroy(object? target)
    {
        switch (target)
        {
            case SceneObject so: so.Destroy(); break;
            case Transform t: t.SceneObject.Destroy(); break;
            case Component c: c.owner?.DestroyComponent(c); break;
        }
    }

    /// <summary>Copies a template or a live object into the scene of <paramref name="parent"/> or the given scene.</summary>
    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class
        => Templates.Instantiate(original, parent?.SceneObject.Scene ?? Scene ?? throw new InvalidOperationException("no scene"), parent, position, rotation);

    public T Instantiate<T>(T original, Transform? parent = null) where T : class
        => Templates.Instantiate(original, parent?.SceneObject.Scene ?? Scene ?? throw new InvalidOperationException("no scene"), parent, null, null);

    /// <summary>Finds the first active component of the type in the loaded scenes of this runtime.</summary>
    public T? FindObjectOfType<T>() where T : class => Runtime.Scenes.FindObjectOfType<T>();

    public T[] FindObjectsOfType<T>() where T : class => Runtime.Scenes.FindObjectsOfType<T>();

    public override string ToString() => $"{owner?.Name ?? "<detached>"} ({GetType().Name})";
}
