/*
 * Fixes the generic serializable dictionary to string keys and scene objects, adding no members.
 */
using Engine;

namespace Corvane.ZuntUtils;

public sealed class StringSceneObjectDictionary : SerializableDictionary<string, SceneObject> { }
