namespace Corvane.ZuntUtils;

/// <summary>Named callback lists: each value is a multicast callback wired by whoever builds the scene.</summary>
public sealed class StringActionDictionary : SerializableDictionary<string, Action?> { }
