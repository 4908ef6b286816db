namespace Engine;

/// <summary>Null-or-destroyed checks for scene objects and components.</summary>
public static class ObjectExtensions
{
    /// <summary>True when the component is set and has not been destroyed.</summary>
    public static bool Exists(this Component? component) => component != null && !component.IsDestroyed;

    /// <summary>True when the scene object is set and has not been destroyed.</summary>
    public static bool Exists(this SceneObject? sceneObject) => sceneObject != null && !sceneObject.IsDestroyed;
}
