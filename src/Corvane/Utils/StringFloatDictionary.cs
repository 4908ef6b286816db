/*
 * Fixes the generic serializable dictionary to string keys and float values, adding no members.
 */
namespace Corvane.ZuntUtils;

public sealed class StringFloatDictionary : SerializableDictionary<string, float> { }
