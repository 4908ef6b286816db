namespace Engine;

/// <summary>Receives a call whenever a transform's world placement changes.</summary>
internal interface ITransformObserver
{
    void TransformChanged(Transform transform);
}
