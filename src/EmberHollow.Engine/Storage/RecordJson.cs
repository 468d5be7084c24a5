using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using EmberHollow.Numerics;

namespace EmberHollow.Engine;

/// <summary>Writes a non-public field of a record too.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SavedAttribute : Attribute;

/// <summary>Leaves a public field of a record out of its JSON.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSavedAttribute : Attribute;

/// <summary>JSON that cannot be read into the record: malformed text or a member of the wrong kind.</summary>
public sealed class RecordJsonException : Exception
{
    public RecordJsonException(string message) : base(message) { }
    public RecordJsonException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// The record serializer. A record's JSON is its fields by name in declaration order (base class first):
/// public instance fields and non-public ones marked <see cref="SavedAttribute"/>, minus those marked
/// <see cref="NotSavedAttribute"/>. Populate overwrites an existing object in place: a member present
/// replaces its field, a missing one keeps it, an unknown one is ignored. It either applies everything
/// or, on an error, nothing.
/// </summary>
public static class RecordJson
{
    private const int MaxDepth = 64;
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> byNameCache = new();

    /// <summary>Options for values inside records; NaN and infinities are written as strings so writing never fails.</summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            WriteIndented = false,
        };
        o.Converters.Add(new LargeNumberJsonConverter());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    /// <summary>The record's saved fields, in the order they are written.</summary>
    public static IReadOnlyList<FieldInfo> SavedFields(Type type) => fieldCache.GetOrAdd(type, FindFields);

    /// <summary>One JSON line of the record's saved fields.</summary>
    public static string Serialize(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Options.Encoder, Indented = false, SkipValidation = false }))
            WriteRecord(w, record, 0);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Overwrites <paramref name="record"/>'s fields from <paramref name="json"/> (a JSON object).</summary>
    public static void Populate(object record, string json)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, DocumentOptions); }
        catch (JsonException e) { throw new RecordJsonException($"Malformed JSON for {record.GetType().Name}: {e.Message}", e); }
        using (doc) Populate(record, doc.RootElement);
    }

    /// <summary>Parse options that match what <see cref="Populate(object, JsonElement, IReadOnlyCollection{string}?)"/> accepts.</summary>
    public static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = MaxDepth + 8 };

    /// <summary>
    /// Overwrites <paramref name="record"/>'s fields from an already parsed JSON object, leaving out the
    /// members named in <paramref name="skip"/> (as if they were missing).
    /// </summary>
    public static void Populate(object record, JsonElement json, IReadOnlyCollection<string>? skip = null)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (json.ValueKind != JsonValueKind.Object)
            throw new RecordJsonException($"JSON for {record.GetType().Name} is a {json.ValueKind}, not an object.");
        if (record.GetType().IsValueType)
            throw new ArgumentException("Populate needs a class; a boxed struct would be changed out of sight.", nameof(record));
        var pending = new List<(object Target, FieldInfo Field, object? Value)>();
        Collect(record, json, pending, record.GetType().Name, 0, skip);
        foreach (var (target, field, value) in pending) field.SetValue(target, value);
    }

    /// <summary>How many members of <paramref name="json"/> name a saved field of <paramref name="type"/>.</summary>
    public static int KnownMembers(Type type, JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object) return 0;
        var byName = FieldsByName(type);
        int known = 0;
        foreach (var member in json.EnumerateObject())
            if (byName.ContainsKey(member.Name)) known++;
        return known;
    }

    // ---- writing ----

    private static void WriteRecord(Utf8JsonWriter w, object record, int depth)
    {
        if (depth > MaxDepth) throw new RecordJsonException($"Records nest deeper than {MaxDepth} (a cycle?) at {record.GetType().Name}.");
        w.WriteStartObject();
        foreach (var f in SavedFields(record.GetType()))
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(record), f.FieldType, depth + 1);
        }
        w.WriteEndObject();
    }

    private static readonly LargeNumberJsonConverter largeNumberConverter = new();

    private static void WriteValue(Utf8JsonWriter w, object? value, Type declared, int depth)
    {
        if (value == null) { w.WriteNullValue(); return; }
        if (TryWriteLeaf(w, value)) return;
        var type = value.GetType();
        if (IsLeaf(type)) { JsonSerializer.Serialize(w, value, type, Options); return; }
        if (value is IDictionary dict)
        {
            w.WriteStartObject();
            foreach (DictionaryEntry e in dict)
            {
                w.WritePropertyName(Convert.ToString(e.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                WriteValue(w, e.Value, typeof(object), depth + 1);
            }
            w.WriteEndObject();
            return;
        }
        if (TryWriteTypedList(w, value)) return;
        if (value is IEnumerable list)
        {
            w.WriteStartArray();
            foreach (var item in list) WriteValue(w, item, typeof(object), depth + 1);
            w.WriteEndArray();
            return;
        }
        WriteRecord(w, value, depth);
    }

    // The leaves records hold, written as the general serializer writes them (same digits, same escaping,
    // NaN and infinities as strings), without going through it for every value.
    private static bool TryWriteLeaf(Utf8JsonWriter w, object value)
    {
        switch (value)
        {
            case int i: w.WriteNumberValue(i); return true;
            case long l: w.WriteNumberValue(l); return true;
            case bool b: w.WriteBooleanValue(b); return true;
            case string s: w.WriteStringValue(s); return true;
            case float f: WriteFloat(w, f); return true;
            case double d: WriteDouble(w, d); return true;
            case LargeNumber n: largeNumberConverter.Write(w, n, Options); return true;
            default: return false;
        }
    }

    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }

    private static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
    }

    // Lists of leaves, written without boxing each element.
    private static bool TryWriteTypedList(Utf8JsonWriter w, object value)
    {
        switch (value)
        {
            case List<int> ints:
                w.WriteStartArray();
                foreach (int i in ints) w.WriteNumberValue(i);
                w.WriteEndArray();
                return true;
            case int[] intArray:
                w.WriteStartArray();
                foreach (int i in intArray) w.WriteNumberValue(i);
                w.WriteEndArray();
                return true;
            case List<long> longs:
                w.WriteStartArray();
                foreach (long l in longs) w.WriteNumberValue(l);
                w.WriteEndArray();
                return true;
            case List<double> doubles:
                w.WriteStartArray();
                foreach (double d in doubles) WriteDouble(w, d);
                w.WriteEndArray();
                return true;
            case List<float> floats:
                w.WriteStartArray();
                foreach (float f in floats) WriteFloat(w, f);
                w.WriteEndArray();
                return true;
            case List<string> strings:
                w.WriteStartArray();
                foreach (string s in strings)
                {
                    if (s is null) w.WriteNullValue();
                    else w.WriteStringValue(s);
                }
                w.WriteEndArray();
                return true;
            case List<LargeNumber> numbers:
                w.WriteStartArray();
                foreach (var n in numbers) largeNumberConverter.Write(w, n, Options);
                w.WriteEndArray();
                return true;
            default:
                return false;
        }
    }

    // ---- reading ----

    private static void Collect(object target, JsonElement obj, List<(object, FieldInfo, object?)> pending, string path, int depth,
        IReadOnlyCollection<string>? skip = null)
    {
        if (depth > MaxDepth) throw new RecordJsonException($"JSON nests deeper than {MaxDepth} at {path}.");
        var byName = FieldsByName(target.GetType());
        foreach (var member in obj.EnumerateObject())
        {
            if (!byName.TryGetValue(member.Name, out var field)) continue; // an unknown member (an older or newer version's field)
            if (skip != null && skip.Contains(member.Name)) continue;
            var ft = field.FieldType;
            if (member.Value.ValueKind == JsonValueKind.Object && IsRecord(ft) && field.GetValue(target) is { } current)
            {
                string memberPath = path + "." + field.Name;
                if (ft.IsValueType)
                {
                    // A struct is copied: fill the copy, then put the copy back with everything else.
                    var copy = current;
                    var inner = new List<(object, FieldInfo, object?)>();
                    Collect(copy, member.Value, inner, memberPath, depth + 1);
                    foreach (var (t, f, v) in inner) f.SetValue(t, v);
                    pending.Add((target, field, copy));
                }
                else
                {
                    Collect(current, member.Value, pending, memberPath, depth + 1);
                }
                continue;
            }
            pending.Add((target, field, ReadValue(member.Value, ft, new PathPart(path, field.Name), depth + 1)));
        }
    }

    // Where a value sits, put into words only when something is wrong with it.
    private readonly record struct PathPart(string Parent, string? Member, int Index = -1)
    {
        public override string ToString() =>
            Member != null ? Parent + "." + Member : Index >= 0 ? Parent + "[" + Index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]" : Parent;
    }

    private static object? ReadValue(JsonElement e, Type type, PathPart at, int depth)
    {
        if (depth > MaxDepth) throw new RecordJsonException($"JSON nests deeper than {MaxDepth} at {at}.");
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null)
                throw new RecordJsonException($"{at}: null for a {type.Name}.");
            return null;
        }
        if (IsLeaf(type) || type == typeof(object))
        {
            if (TryReadLeaf(e, type, out object? leaf, out string? problem)) return leaf;
            if (problem != null) throw new RecordJsonException($"{at}: {problem}.");
            try { return e.Deserialize(type, Options); }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or NotSupportedException)
            {
                throw new RecordJsonException($"{at}: {e.ValueKind} {Shorten(e)} is not a {type.Name}.", ex);
            }
        }
        string path = at.ToString();
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            if (TypedList(e, elementType, path) is { } typed) return typed.ToArray();
            var items = ReadArray(e, elementType, path, depth);
            var array = Array.CreateInstance(elementType, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (GenericArg(type, typeof(IDictionary<,>)) is { } kv)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new RecordJsonException($"{path}: {e.ValueKind} is not an object.");
            if (kv[0] != typeof(string)) throw new RecordJsonException($"{path}: only string keys are supported.");
            var dict = (IDictionary)Create(type, path);
            foreach (var p in e.EnumerateObject()) dict[p.Name] = ReadValue(p.Value, kv[1], new PathPart(path, p.Name), depth + 1);
            return dict;
        }
        var el = GenericArg(type, typeof(IList<>)) ?? GenericArg(type, typeof(ICollection<>));
        if (el != null)
        {
            var listType = type.IsInterface ? typeof(List<>).MakeGenericType(el[0]) : type;
            if (listType == typeof(List<>).MakeGenericType(el[0]) && TypedList(e, el[0], path) is { } typed) return typed.AsList();
            var items = ReadArray(e, el[0], path, depth);
            var list = Create(listType, path);
            if (list is IList ilist) foreach (var item in items) ilist.Add(item);
            else
            {
                var add = listType.GetMethod("Add", [el[0]]) ?? throw new RecordJsonException($"{path}: {type.Name} cannot be filled.");
                foreach (var item in items) add.Invoke(list, [item]);
            }
            return list;
        }
        if (e.ValueKind != JsonValueKind.Object) throw new RecordJsonException($"{path}: {e.ValueKind} {Shorten(e)} is not a {type.Name} object.");
        var record = Create(type, path);
        var pending = new List<(object, FieldInfo, object?)>();
        Collect(record, e, pending, path, depth + 1);
        foreach (var (t, f, v) in pending) f.SetValue(t, v);
        return record;
    }

    private static List<object?> ReadArray(JsonElement e, Type elementType, string path, int depth)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new RecordJsonException($"{path}: {e.ValueKind} {Shorten(e)} is not an array.");
        var items = new List<object?>(e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray()) items.Add(ReadValue(item, elementType, new PathPart(path, null, i++), depth + 1));
        return items;
    }

    // ---- leaves and lists of leaves, read without the general serializer and without boxing each element ----

    private delegate bool LeafReader<T>(JsonElement e, out T value);

    private static bool TryReadLeaf(JsonElement e, Type type, out object? value, out string? problem)
    {
        problem = null;
        value = null;
        if (type == typeof(LargeNumber))
        {
            if (!LargeNumberJsonConverter.TryRead(e, out var n, out var why)) { problem = why; return false; }
            value = n;
            return true;
        }
        bool ok;
        if (type == typeof(int)) { ok = ReadInt(e, out int v); value = v; }
        else if (type == typeof(long)) { ok = ReadLong(e, out long v); value = v; }
        else if (type == typeof(float)) { ok = ReadFloat(e, out float v); value = v; }
        else if (type == typeof(double)) { ok = ReadDouble(e, out double v); value = v; }
        else if (type == typeof(bool)) { ok = ReadBool(e, out bool v); value = v; }
        else if (type == typeof(string)) { ok = ReadString(e, out string v); value = v; }
        else return false;
        if (!ok) problem = $"{e.ValueKind} {Shorten(e)} is not a {type.Name}";
        return ok;
    }

    private static bool ReadInt(JsonElement e, out int v) { v = 0; return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out v); }
    private static bool ReadLong(JsonElement e, out long v) { v = 0; return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out v); }
    private static bool ReadBool(JsonElement e, out bool v)
    {
        v = e.ValueKind == JsonValueKind.True;
        return e.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }
    private static bool ReadString(JsonElement e, out string v)
    {
        v = e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
        return e.ValueKind == JsonValueKind.String;
    }
    private static bool ReadDouble(JsonElement e, out double v)
    {
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetDouble(out v) && double.IsFinite(v);
        v = 0;
        return e.ValueKind == JsonValueKind.String && NamedFloat(e.GetString(), out v);
    }
    private static bool ReadFloat(JsonElement e, out float v)
    {
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out v) && float.IsFinite(v);
        v = 0;
        if (e.ValueKind != JsonValueKind.String || !NamedFloat(e.GetString(), out double d)) return false;
        v = (float)d;
        return true;
    }
    private static bool ReadLargeNumber(JsonElement e, out LargeNumber v) => LargeNumberJsonConverter.TryRead(e, out v, out _);

    // The named literals NaN and infinities are how a float that is not finite is written.
    private static bool NamedFloat(string? text, out double v)
    {
        switch (text)
        {
            case "NaN": v = double.NaN; return true;
            case "Infinity": v = double.PositiveInfinity; return true;
            case "-Infinity": v = double.NegativeInfinity; return true;
            default: v = 0; return false;
        }
    }

    private interface ITypedList
    {
        object AsList();
        object ToArray();
    }

    private sealed class TypedListOf<T>(List<T> items) : ITypedList
    {
        public object AsList() => items;
        public object ToArray() => items.ToArray();
    }

    private static ITypedList? TypedList(JsonElement e, Type elementType, string path)
    {
        if (elementType == typeof(int)) return ReadList<int>(e, ReadInt, path);
        if (elementType == typeof(long)) return ReadList<long>(e, ReadLong, path);
        if (elementType == typeof(float)) return ReadList<float>(e, ReadFloat, path);
        if (elementType == typeof(double)) return ReadList<double>(e, ReadDouble, path);
        if (elementType == typeof(bool)) return ReadList<bool>(e, ReadBool, path);
        if (elementType == typeof(string)) return ReadList<string>(e, ReadString, path);
        if (elementType == typeof(LargeNumber)) return ReadList<LargeNumber>(e, ReadLargeNumber, path);
        return null;
    }

    private static TypedListOf<T> ReadList<T>(JsonElement e, LeafReader<T> read, string path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new RecordJsonException($"{path}: {e.ValueKind} {Shorten(e)} is not an array.");
        var items = new List<T>(e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (!read(item, out T value))
                throw new RecordJsonException($"{path}[{i}]: {item.ValueKind} {Shorten(item)} is not a {typeof(T).Name}.");
            items.Add(value);
            i++;
        }
        return new TypedListOf<T>(items);
    }

    private static object Create(Type type, string path)
    {
        try { return Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception ex) when (ex is MissingMethodException or MemberAccessException or TargetInvocationException or ArgumentException)
        {
            throw new RecordJsonException($"{path}: cannot create a {type.Name} ({ex.Message}).", ex);
        }
    }

    private static string Shorten(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }

    // ---- types ----

    private static Dictionary<string, FieldInfo> FieldsByName(Type type) =>
        byNameCache.GetOrAdd(type, static t =>
        {
            var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var f in fieldCache.GetOrAdd(t, FindFields)) map.TryAdd(f.Name, f);
            return map;
        });

    private static FieldInfo[] FindFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Metadata order is declaration order for fields the compiler emits.
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                bool saved = f.IsPublic ? !f.IsDefined(typeof(NotSavedAttribute)) : f.IsDefined(typeof(SavedAttribute));
                if (saved && !f.IsLiteral) result.Add(f);
            }
        }
        return result.ToArray();
    }

    private static bool IsLeaf(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        return t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(LargeNumber)
            || t == typeof(DateTime) || t == typeof(DateTimeOffset) || t == typeof(TimeSpan) || t == typeof(Guid)
            || t == typeof(DateOnly) || t == typeof(TimeOnly);
    }

    private static bool IsRecord(Type t) =>
        !IsLeaf(t) && t != typeof(object) && !typeof(IEnumerable).IsAssignableFrom(t) && !t.IsArray;

    private static Type[]? GenericArg(Type type, Type openInterface)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == openInterface) return type.GetGenericArguments();
        foreach (var i in type.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == openInterface) return i.GetGenericArguments();
        return null;
    }
}
