/*
 * Uses reflection to find what data may set on a type, and wraps fields and properties so both are
 * written the same way. Of builds a map by name once per type and caches it; Set then writes a
 * value through the member found there. Set converts nothing itself, so the value must already
 * suit Type.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace Delvrun.Content;

/// <summary>A field or property that data files set: the public fields and public settable properties.</summary>
internal sealed class DataMember
{
    private static readonly Dictionary<Type, Dictionary<string, DataMember>> Cache = [];

    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private DataMember(string name, Type type, FieldInfo? field, PropertyInfo? property)
    {
        Name = name;
        Type = type;
        this.field = field;
        this.property = property;
    }

    public string Name { get; }

    public Type Type { get; }

    public void Set(object target, object? value)
    {
        // A struct target must be boxed by the caller and read back from that same box, since the
        // write lands in the box.
        if (field != null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }

    /// <summary>The data members of a type by their exact names; a member declared lower in the hierarchy wins.</summary>
    public static IReadOnlyDictionary<string, DataMember> Of(Type type)
    {
        // The lock covers lookup and build, so two threads can't change the dictionary at once.
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var known)) return known;
            var members = new Dictionary<string, DataMember>(StringComparer.Ordinal);
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            // Walks from the derived type up, so TryAdd keeps the lowest declaration when a base
            // repeats the name.
            for (var t = type; t != null && t != typeof(object) && t != typeof(DataAsset) && t != typeof(ValueType); t = t.BaseType)
            {
                foreach (var f in t.GetFields(flags))
                {
                    if (f.IsDefined(typeof(CompilerGeneratedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    if (f.IsPublic && !f.IsInitOnly && !f.IsLiteral) members.TryAdd(f.Name, new DataMember(f.Name, f.FieldType, f, null));
                }
                foreach (var p in t.GetProperties(flags))
                {
                    // An init-only property passes too, because reflection reports its init
                    // accessor as SetMethod.
                    if (p.GetIndexParameters().Length > 0 || p.SetMethod == null || typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
                    if (p.SetMethod.IsPublic) members.TryAdd(p.Name, new DataMember(p.Name, p.PropertyType, null, p));
                }
            }
            Cache[type] = members;
            return members;
        }
    }
}
