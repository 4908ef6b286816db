/*
 * Fixes the generic serializable dictionary to string keys and UI images, adding no members.
 */
using Engine.UI;

namespace Corvane.ZuntUtils;

public sealed class StringImageDictionary : SerializableDictionary<string, Image> { }
