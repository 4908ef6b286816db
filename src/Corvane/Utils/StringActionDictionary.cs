using Engine.UI;

namespace Corvane.ZuntUtils;

/// <summary>Named callback lists, wired by whoever builds the scene.</summary>
public sealed class StringActionDictionary : SerializableDictionary<string, UiEvent> { }
