/*
 * Fixes the serializable map to int keys and SceneObject values, adding no behaviour.
 */
using Engine;

namespace Corvane.ZuntUtils;

public sealed class IntSceneObjectDictionary : SerializableDictionary<int, SceneObject> { }
