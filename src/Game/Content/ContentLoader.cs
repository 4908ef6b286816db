/*
 * Turns JSON text into a ContentSet of linked data assets in three passes: Load parses the files
 * and creates empty, named assets, Fill then sets their fields, and OnLoaded runs last. Fill
 * matches each JSON property to a member and lets Read convert the value by the member's type;
 * Read calls itself for list and dictionary entries and goes back to Fill for nested objects. The
 * JSON path grows along with this recursion, so an error can name the exact place. Resolvers have
 * to be added before Load, because Read looks them up while filling.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;

namespace Delvrun.Content;

/// <summary>
/// Reads data assets from JSON data files. Each file holds <c>{ "assets": [ { "type": …, "name": …, fields… } ] }</c>.
/// All files are read and every asset created before any field is set, so an asset may refer to any other by
/// name, in any file. Anything that does not fit (bad JSON, an unknown type, a missing asset, a field of the wrong
/// kind) is refused with a <see cref="ContentException"/> naming the file, the place in it and what was expected.
/// </summary>
public sealed class ContentLoader
{
    /// <summary>
    /// Keyed by the exact field type: a resolver for a base class does not serve a field declared
    /// as a derived one. Read asks here only after the built-in types and data assets, so a
    /// resolver for string would not be reached.
    /// </summary>
    private readonly Dictionary<Type, Func<string, object?>> resolvers = [];

    public ContentLoader(AssetTypeRegistry types) => Types = types;

    /// <summary>A loader that knows the game's asset types and its built-in icons.</summary>
    public static ContentLoader ForGame()
    {
        var loader = new ContentLoader(AssetTypeRegistry.ForGame());
        // The type argument is inferred from what Get returns, and fields of exactly that type can
        // then be given by icon name.
        loader.AddResolver(ProceduralIcons.Get);
        return loader;
    }

    public AssetTypeRegistry Types { get; }

    /// <summary>The folder of the game's data files: "data" in the content folder (the runtime's, else the one next to the program).</summary>
    public static string GameDataFolder(EngineRuntime runtime)
    {
        var content = runtime.Application.ContentPath;
        if (string.IsNullOrEmpty(content)) content = Path.Combine(AppContext.BaseDirectory, "content");
        return Path.Combine(content, "data");
    }

    /// <summary>Reads the game's data files and loads them into the runtime (bound and registered as a service).</summary>
    public static ContentSet LoadGame(EngineRuntime runtime) => ForGame().LoadDirectory(GameDataFolder(runtime)).LoadInto(runtime);

    /// <summary>Lets fields of a type that is not a data asset (textures, templates…) be given by name.</summary>
    public void AddResolver<T>(Func<string, T?> resolve) where T : class => resolvers[typeof(T)] = resolve;

    /// <summary>Reads every .json file under the folder (sub-folders too, in name order).</summary>
    public ContentSet LoadDirectory(string directory)
    {
        // Reported as a ContentException, like bad content, so a caller has one exception type to
        // handle.
        if (!Directory.Exists(directory))
            throw new ContentException(directory, "folder", "the data folder does not exist");
        // Sorting by relative path with forward slashes and ordinal comparison gives the same load
        // order on each platform, and so the same "already used at" place for a duplicate name.
        // ToList reads all texts before any is parsed, so an unreadable file is reported ahead of
        // bad JSON in another.
        var files = Directory.EnumerateFiles(directory, "*.json", SearchOption.AllDirectories)
            .Select(f => (Name: Path.GetRelativePath(directory, f).Replace('\\', '/'), Path: f))
            .OrderBy(f => f.Name, StringComparer.Ordinal)
            .Select(f => (f.Name, ReadText(f.Name, f.Path)))
            .ToList();
        return Load(files);
    }

    /// <summary>Reads data files given as (file name, JSON text).</summary>
    public ContentSet Load(IEnumerable<(string File, string Json)> files)
    {
        var set = new ContentSet();
        // Carries each created asset with its JSON from the first pass to the second.
        var pending = new List<(string File, string Path, JsonElement Element, DataAsset Asset)>();
        // Maps an asset name to the place that first used it. Names must be unique across all
        // files and types, because a reference gives only the name; "Coin" and "coin" count as
        // different.
        var where = new Dictionary<string, string>(StringComparer.Ordinal);
        // A JsonElement is a view into its document, so the documents must stay open until the
        // last field is filled; disposing one earlier would make reading its pending elements
        // throw.
        var documents = new List<JsonDocument>();
        try
        {
            foreach (var (file, json) in files)
            {
                var doc = Parse(file, json);
                documents.Add(doc);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("assets", out var assets))
                    throw new ContentException(file, "$", "expected an object with an \"assets\" array");
                // Extra entries are refused rather than ignored, so a misspelt or misplaced key at
                // the top of a file does not go unnoticed.
                foreach (var property in root.EnumerateObject())
                    if (property.Name != "assets")
                        throw new ContentException(file, "$." + property.Name, "unknown entry; a data file holds only \"assets\"");
                if (assets.ValueKind != JsonValueKind.Array)
                    throw new ContentException(file, "$.assets", $"expected an array of assets, found {Describe(assets)}");
                var index = 0;
                foreach (var entry in assets.EnumerateArray())
                {
                    // The index counts from zero within one file: the third entry gets the path
                    // $.assets[2].
                    var path = $"$.assets[{index++}]";
                    var asset = Create(file, path, entry);
                    if (where.TryGetValue(asset.Name, out var first))
                        throw new ContentException(file, path + ".name", $"the asset name '{asset.Name}' is already used at {first}");
                    where[asset.Name] = $"{file}: {path}";
                    set.Add(asset);
                    pending.Add((file, path, entry, asset));
                }
            }
            // The set is complete from here on, which is why two assets can refer to each other in
            // a circle: both objects exist, and filling only stores the reference.
            foreach (var (file, path, element, asset) in pending)
                Fill(asset, element, new Context(file, set), path, isAsset: true);
        }
        finally
        {
            foreach (var d in documents) d.Dispose();
        }
        // Runs once all fields of all assets are set, so OnLoaded can read the fields of a
        // referenced asset. That asset's own OnLoaded may still be to come. If any file is
        // refused, this point is not reached and no asset is notified.
        foreach (var asset in set.All) asset.OnLoaded();
        return set;
    }

    private static string ReadText(string name, string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(name, "file", $"cannot be read ({e.Message})", e);
        }
    }

    private static JsonDocument Parse(string file, string json)
    {
        try
        {
            // Comments and trailing commas are accepted although strict JSON has neither.
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            throw new ContentException(file, $"line {line}, column {column}", "not valid JSON: " + FirstSentence(e.Message), e);
        }
    }

    /// <summary>
    /// Cuts off the position details that JsonException appends to its message, since the location
    /// already gives them. "Bad value. LineNumber: 0 | BytePositionInLine: 5." becomes "Bad value".
    /// </summary>
    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }

    /// <summary>
    /// Checks the two entries each asset needs and makes the object with nothing but its name set.
    /// The other fields keep the defaults of their class until Fill, and beyond it when the file
    /// does not mention them.
    /// </summary>
    private DataAsset Create(string file, string path, JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, path, $"expected an asset object, found {Describe(entry)}");
        if (!entry.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw new ContentException(file, path + ".type", "expected the asset's type name as a string");
        var typeName = typeElement.GetString()!;
        if (!Types.TryGet(typeName, out var type))
            throw new ContentException(file, path + ".type", $"unknown asset type '{typeName}'{Suggest(typeName, Types.Names)}");
        if (!entry.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String || nameElement.GetString() is not { Length: > 0 } name)
            throw new ContentException(file, path + ".name", "expected the asset's name as a non-empty string");
        // The cast and the parameterless creation hold because the registry accepts only concrete
        // DataAsset types with a public parameterless constructor.
        var asset = (DataAsset)Activator.CreateInstance(type)!;
        asset.Name = name;
        return asset;
    }

    /// <summary>
    /// What the recursive readers pass along unchanged: the file name for error messages and the
    /// set in which references are looked up.
    /// </summary>
    private sealed record Context(string File, ContentSet Set);

    /// <summary>
    /// Sets the members named in the JSON object and leaves the rest at their defaults. Serves both
    /// assets and the plain objects nested in them; isAsset tells the two apart.
    /// </summary>
    private void Fill(object target, JsonElement element, Context ctx, string path, bool isAsset)
    {
        var members = DataMember.Of(target.GetType());
        foreach (var property in element.EnumerateObject())
        {
            // Create has already used these two. In a nested object they are ordinary names and
            // must match a member.
            if (isAsset && property.Name is "type" or "name") continue;
            var memberPath = path + "." + property.Name;
            // An asset's Name member is refused under any other key as well: the set and the
            // duplicate check already rely on the name given at creation.
            if (!members.TryGetValue(property.Name, out var member) || (isAsset && member.Name == nameof(DataAsset.Name)))
                throw new ContentException(ctx.File, memberPath,
                    $"{target.GetType().Name} has no field '{property.Name}'{Suggest(property.Name, members.Keys)}");
            // Tested before the value is read, so such a field is refused whatever its value looks
            // like.
            if (DataRanges.IsWorkedOut(target.GetType(), member.Name))
                throw new ContentException(ctx.File, memberPath, $"no '{property.Name}': the game works it out for itself, a data file does not give it");
            var value = Read(property.Value, member.Type, ctx, memberPath);
            // The range is checked between conversion and storing, so a refused value does not
            // reach the object.
            DataRanges.Check(target.GetType(), member.Name, value, ctx.File, memberPath);
            member.Set(target, value);
        }
    }

    /// <summary>
    /// Converts one JSON value to the given type, or throws with the path of the value. The order
    /// of the tests matters: specific types come first and the general "plain object" case last,
    /// since many of the earlier types would pass for one too.
    /// </summary>
    private object? Read(JsonElement e, Type type, Context ctx, string path)
    {
        // A nullable value type accepts null and is otherwise read as the type inside it: for an
        // int? field, 5 is read as an int.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            type = underlying;
        }
        // Null is a valid value for any reference type, including lists and asset references, but
        // not for a plain value type.
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType) return null;
            throw Expected(ctx, path, KindOf(type), e);
        }
        if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected(ctx, path, "a string", e);
        if (type == typeof(bool)) return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Expected(ctx, path, "true or false", e);
        // Neither rounds nor wraps: 2.5 and 3000000000 are both refused for an int.
        if (type == typeof(int)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Expected(ctx, path, "a 32-bit integer", e);
        if (type == typeof(long)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw Expected(ctx, path, "a 64-bit integer", e);
        if (type == typeof(float)) return (float)Number(e, ctx, path);
        if (type == typeof(double)) return Number(e, ctx, path);
        if (type.IsEnum) return ReadEnum(e, type, ctx, path);
        if (type == typeof(Vector2)) { var v = Numbers(e, 2, ctx, path); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Numbers(e, 3, ctx, path); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) return ReadColor(e, ctx, path);
        if (type == typeof(Quaternion)) { var v = Numbers(e, 4, ctx, path); return new Quaternion(v[0], v[1], v[2], v[3]); }
        // Must come before the plain object case: an asset type has a parameterless constructor
        // and would otherwise be built in place as an unnamed copy instead of being looked up.
        if (typeof(DataAsset).IsAssignableFrom(type)) return ReadReference(e, type, ctx, path);
        if (resolvers.TryGetValue(type, out var resolve))
        {
            if (e.ValueKind != JsonValueKind.String) throw Expected(ctx, path, $"the name of a {type.Name}", e);
            var name = e.GetString()!;
            // A resolver answers null for a name it does not know, which becomes an error here
            // instead of an empty field.
            return resolve(name) ?? throw new ContentException(ctx.File, path, $"no {type.Name} named '{name}'");
        }
        // An array needs its length up front, so the items are collected in a list first and
        // copied. Arrays of arrays work through the recursion; multi-dimensional ones fall through
        // to the refusal at the end.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var items = ReadList(e, type.GetElementType()!, ctx, path);
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            items.CopyTo(array, 0);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(e, type.GetGenericArguments()[0], ctx, path);
        // Only string keys are possible, since the entry names of a JSON object are the keys.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            return ReadDictionary(e, type, ctx, path);
        if (IsRecord(type))
        {
            if (e.ValueKind != JsonValueKind.Object) throw Expected(ctx, path, $"an object ({type.Name})", e);
            // A struct is created boxed and filled inside that box, so the object returned here is
            // the one that received the values.
            var record = Activator.CreateInstance(type)!;
            Fill(record, e, ctx, path, isAsset: false);
            return record;
        }
        throw new ContentException(ctx.File, path, $"a {type.Name} cannot be given in a data file");
    }

    /// <summary>
    /// Decides which types may be written as a nested object. Components and scene objects are
    /// excluded, and so is anything enumerable: a HashSet field is refused instead of being filled
    /// member by member. Structs need no declared constructor because they can be created without
    /// one.
    /// </summary>
    private static bool IsRecord(Type type) =>
        !type.IsAbstract && !type.IsInterface && !typeof(Component).IsAssignableFrom(type) && type != typeof(SceneObject)
        && !typeof(IEnumerable).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null);

    private IList ReadList(JsonElement e, Type elementType, Context ctx, string path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected(ctx, path, $"an array of {KindOf(elementType)}", e);
        // Built by reflection as a List of the exact element type, so it can be assigned to a
        // typed field. An empty JSON array gives an empty list, not null.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        var index = 0;
        foreach (var item in e.EnumerateArray()) list.Add(Read(item, elementType, ctx, $"{path}[{index++}]"));
        return list;
    }

    private IDictionary ReadDictionary(JsonElement e, Type type, Context ctx, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected(ctx, path, "an object of named entries", e);
        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        var valueType = type.GetGenericArguments()[1];
        // Assigning through the indexer means that a key written twice keeps its last value
        // instead of failing.
        foreach (var property in e.EnumerateObject())
            dictionary[property.Name] = Read(property.Value, valueType, ctx, path + "." + property.Name);
        return dictionary;
    }

    private static object ReadReference(JsonElement e, Type type, Context ctx, string path)
    {
        if (e.ValueKind != JsonValueKind.String) throw Expected(ctx, path, $"the name of a {type.Name} asset", e);
        var name = e.GetString()!;
        // Looked up as a plain DataAsset first, so that a missing name and an asset of the wrong
        // type get different messages. An asset of a derived type is accepted.
        var asset = ctx.Set.TryGet<DataAsset>(name)
            ?? throw new ContentException(ctx.File, path, $"no asset named '{name}' (expected a {type.Name})");
        if (!type.IsInstanceOfType(asset))
            throw new ContentException(ctx.File, path, $"expected a {type.Name}, but '{name}' is a {asset.GetType().Name}");
        return asset;
    }

    private static object ReadEnum(JsonElement e, Type type, Context ctx, string path)
    {
        var names = string.Join(", ", Enum.GetNames(type));
        // Names must match in upper and lower case. TryParse also accepts digits in a string and
        // comma-separated names, so IsDefined then lets through only values the enum declares.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), false, out var parsed) && Enum.IsDefined(type, parsed!))
            return parsed!;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && Enum.IsDefined(type, Enum.ToObject(type, n)))
            return Enum.ToObject(type, n);
        throw Expected(ctx, path, $"one of {names}", e);
    }

    /// <summary>
    /// The finiteness test refuses a literal such as 1e999, which is valid JSON but can parse to
    /// infinity.
    /// </summary>
    private static double Number(JsonElement e, Context ctx, string path) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d) ? d : throw Expected(ctx, path, "a number", e);

    private static float[] Numbers(JsonElement e, int count, Context ctx, string path)
    {
        // The count must match exactly: a Vector3 given two or four numbers is refused, not padded
        // or cut.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw Expected(ctx, path, $"an array of {count} numbers", e);
        var values = new float[count];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            values[i] = (float)Number(item, ctx, $"{path}[{i}]");
            i++;
        }
        return values;
    }

    private static Vector4 ReadColor(JsonElement e, Context ctx, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            // The length counts the '#', so 7 means rrggbb and 9 means rrggbbaa; eight hex digits
            // just fill a uint.
            if (text.Length is 7 or 9 && text[0] == '#' && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            {
                // Six digits carry no alpha, so they are shifted up and given a full one: #FF8000
                // becomes FF8000FF, which the next line splits into 1, 128 / 255 = about 0.502, 0
                // and 1.
                if (text.Length == 7) rgb = (rgb << 8) | 0xFF;
                return new Vector4((rgb >> 24) / 255f, ((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
            }
            throw Expected(ctx, path, "a colour \"#rrggbb\" or \"#rrggbbaa\", or an array of 4 numbers", e);
        }
        var v = Numbers(e, 4, ctx, path);
        // Only the array form needs this check, because a byte divided by 255 cannot leave 0 to 1.
        // Each component is checked under its own path.
        for (var i = 0; i < 4; i++) DataRanges.InRange(v[i], DataRanges.Colour, ctx.File, $"{path}[{i}]");
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// Words a type for the "expected" part of a message. The plurals suit "an array of integers";
    /// a null given for a value type is reported with the same words.
    /// </summary>
    private static string KindOf(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(int) || type == typeof(long)) return "integers";
        if (type == typeof(float) || type == typeof(double)) return "numbers";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(string)) return "strings";
        return type.Name + " values";
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Expected(…)"
    /// inside a conditional expression.
    /// </summary>
    private static ContentException Expected(Context ctx, string path, string what, JsonElement found) =>
        new(ctx.File, path, $"expected {what}, found {Describe(found)}");

    /// <summary>
    /// Numbers, true and false are quoted as written in the file, so 1e3 is shown as 1e3 and not as
    /// 1000.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>
    /// Keeps a quoted string to 40 characters at most: 37 of its own plus three dots.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    /// <summary>
    /// Builds the "did you mean" ending from known names at most two edits away, ignoring case, or
    /// returns an empty text when none is close. "initialVale" is one edit from "initialValue" and
    /// so suggests it. At most three names are listed, in ordinal order.
    /// </summary>
    private static string Suggest(string given, IEnumerable<string> known)
    {
        var close = known.Where(k => string.Equals(k, given, StringComparison.OrdinalIgnoreCase) || Distance(k.ToLowerInvariant(), given.ToLowerInvariant()) <= 2)
            .OrderBy(k => k, StringComparer.Ordinal).Take(3).ToList();
        return close.Count == 0 ? "" : $" (did you mean {string.Join(" or ", close.Select(c => $"'{c}'"))}?)";
    }

    /// <summary>
    /// Counts the fewest single-character insertions, deletions and replacements that turn one text
    /// into the other; "lock" to "clock" is 1. Two rows are enough, because each cell needs only
    /// its left neighbour and the row above.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        // The row for an empty a: reaching the first j characters of b takes j insertions.
        for (var j = 0; j <= b.Length; j++) prev[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            // The other edge: reducing the first i characters of a to nothing takes i deletions.
            cur[0] = i;
            for (var j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        // The swap at the end of each round leaves the finished row in prev. With an empty a no
        // round runs, and the starting row gives the length of b.
        return prev[b.Length];
    }
}
