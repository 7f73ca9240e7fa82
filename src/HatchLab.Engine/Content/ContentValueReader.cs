/*
 * Converts JSON values to C# values by recursion. ReadInto starts Read, which picks a branch by
 * the wanted C# type and calls itself for elements and fields, extending the JSON path for error
 * messages. A reference is queued with a setter for its slot and Read returns the Pending marker,
 * telling the owner to store nothing yet. The file label and the queue belong to the instance, so
 * one reader serves one file. Input that does not fit raises a ContentException.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Content;

/// <summary>A reference to an object or asset, set once every object of the file exists.</summary>
internal sealed record DeferredReference(string Reference, Type Target, string JsonPath, Action<object?> Set);

/// <summary>
/// Reads field values of one content file from JSON into their C# types: numbers, vectors, colours, enums, lists,
/// dictionaries and plain data objects. References to objects and assets are collected in <see cref="Deferred"/>
/// for the template reader to resolve once the whole file is built.
/// </summary>
internal sealed class ContentValueReader
{
    private readonly ContentLibrary _library;
    private readonly string _fileLabel;
    private readonly List<DeferredReference> _deferred = new();

    public ContentValueReader(ContentLibrary library, string fileLabel)
    {
        _library = library;
        _fileLabel = fileLabel;
    }

    public List<DeferredReference> Deferred => _deferred;

    public ContentException Error(string jsonPath, string problem) => new(_fileLabel, jsonPath, problem);

    /// <summary>Reads a value of <paramref name="type"/> and hands it to <paramref name="set"/>, now or, for a reference, once it is resolved.</summary>
    public void ReadInto(JsonElement e, Type type, string jp, Action<object?> set)
    {
        var value = Read(e, type, jp, set, 0);
        // Null is a real value and is stored; only the marker holds the store back, since the
        // queued setter will do it.
        if (value is not Pending) set(value);
    }

    /// <summary>Marks a value that is filled in once all objects of the file exist.</summary>
    private sealed class Pending
    {
        /// <summary>
        /// A marker object of its own is needed because null already means a JSON null.
        /// </summary>
        public static readonly Pending Instance = new();
    }

    /// <summary>
    /// Returns the value, or Pending after queuing setLater. Each caller must test for Pending
    /// before storing, or the marker itself would land in the slot.
    /// </summary>
    private object? Read(JsonElement e, Type type, string jp, Action<object?> setLater, int depth)
    {
        // The field's own value is depth 0 and each element, entry or inner field adds one, so
        // depth 12 is read and depth 13 fails.
        if (depth > 12) throw Error(jp, "values nest too deeply");
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            type = nullable;
        }
        // Engine objects can only be references. Other loadable classes are references when
        // written as a string; written as an object, they go on to be read in place. Strings are
        // excluded so that text stays text.
        if (typeof(EngineObject).IsAssignableFrom(type) || (!type.IsValueType && type != typeof(string) && _library.CanLoad(type) && e.ValueKind == JsonValueKind.String))
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.String) throw Error(jp, $"expected a reference (a string) to a {type.Name}");
            _deferred.Add(new DeferredReference(e.GetString()!, type, jp, setLater));
            return Pending.Instance;
        }
        if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.String) throw Error(jp, "expected a string");
            return e.GetString();
        }
        if (type == typeof(bool)) return ReadBool(e, jp);
        if (type == typeof(int)) return ReadInt(e, jp);
        if (type == typeof(long)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw Error(jp, "expected an integer");
        if (type == typeof(float)) return ReadFloat(e, jp);
        if (type == typeof(double)) return e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw Error(jp, "expected a number");
        if (type.IsEnum) return ReadEnum(e, type, jp);
        if (type == typeof(Vector3)) return ReadVector3(e, jp);
        if (type == typeof(Vector2)) { var f = ReadFloats(e, jp, 2, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector4)) { var f = ReadFloats(e, jp, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) return ReadRotation(e, jp);
        if (type == typeof(Color)) return ReadColor(e, jp);
        // From here on null is accepted for reference types only; the scalar, vector and colour
        // branches above reject it themselves.
        if (e.ValueKind == JsonValueKind.Null) return type.IsValueType ? throw Error(jp, $"{type.Name} cannot be null") : null;
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            if (e.ValueKind != JsonValueKind.Array) throw Error(jp, "expected an array");
            // The array has its final length at once, so a reference resolved later can fill its
            // slot by index.
            var array = Array.CreateInstance(elementType, e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // The setter may run after the loop has ended, so it needs its own copy of the
                // index; capturing i would send every late reference to the final count.
                int index = i;
                var v = Read(item, elementType, $"{jp}[{i}]", x => array.SetValue(x, index), depth + 1);
                if (v is not Pending) array.SetValue(v, i);
                i++;
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            if (e.ValueKind != JsonValueKind.Array) throw Error(jp, "expected an array");
            var list = (IList)Activator.CreateInstance(type)!;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                int index = i;
                // A placeholder keeps the position, so list[index] exists when a late setter runs
                // and later elements keep their order. Value types need a default instance because
                // the list cannot hold null for them.
                list.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
                var v = Read(item, elementType, $"{jp}[{i}]", x => list[index] = x, depth + 1);
                if (v is not Pending) list[i] = v;
                i++;
            }
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            var valueType = type.GetGenericArguments()[1];
            if (e.ValueKind != JsonValueKind.Object) throw Error(jp, "expected an object");
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            foreach (var p in e.EnumerateObject())
            {
                var key = p.Name;
                var v = Read(p.Value, valueType, $"{jp}.{key}", x => dict[key] = x, depth + 1);
                // Assigning by key lets the last of duplicate keys win. An entry that is pending
                // has no key in the dictionary until it is resolved.
                if (v is not Pending) dict[key] = v;
            }
            return dict;
        }
        // Accepts any remaining value type, and classes with a public parameterless constructor.
        // It must follow the list and dictionary branches, whose types would pass this test too.
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is not null || type.IsValueType)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Error(jp, $"expected an object for {type.Name}");
            // A struct stays boxed in this variable while its fields are set, because reflection
            // would otherwise write to a temporary copy.
            object data = Activator.CreateInstance(type)!;
            bool boxedStruct = type.IsValueType;
            foreach (var p in e.EnumerateObject())
            {
                if (ContentNotes.IsNote(p.Name)) continue;
                var fjp = $"{jp}.{p.Name}";
                // A misspelt key stops the load with its path instead of leaving the field at its
                // default unnoticed.
                var field = SerializedFields.Find(type, p.Name) ?? throw Error(fjp, $"unknown field '{p.Name}' on {type.Name}");
                // A struct is copied out of its box when its owner stores it, so an object set
                // into the box afterwards would not reach that copy.
                if (boxedStruct && typeof(EngineObject).IsAssignableFrom(field.FieldType))
                    throw Error(fjp, "references inside value types are not supported");
                var holder = data;
                var v = Read(p.Value, field.FieldType, fjp, x => field.SetValue(holder, x), depth + 1);
                if (v is not Pending) field.SetValue(data, v);
            }
            return data;
        }
        throw Error(jp, $"cannot read a value of type {type.Name}");
    }

    public bool ReadBool(JsonElement e, string jp) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(jp, "expected true or false"),
    };

    /// <summary>
    /// A fraction such as 2.5, or a number beyond the 32-bit range, fails TryGetInt32 and is
    /// reported rather than rounded.
    /// </summary>
    public int ReadInt(JsonElement e, string jp) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : throw Error(jp, "expected an integer");

    private float ReadFloat(JsonElement e, string jp) =>
        e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw Error(jp, "expected a number");

    private object ReadEnum(JsonElement e, Type type, string jp)
    {
        // TryParse also accepts digits in a string, such as "7", so IsDefined is needed to refuse
        // values that have no name. Names are case-sensitive.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var v) && Enum.IsDefined(type, v!)) return v!;
        // A number outside the named values would slip past every switch over the enum.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && (Enum.IsDefined(type, Enum.ToObject(type, n)) || type.IsDefined(typeof(FlagsAttribute), false)))
            return Enum.ToObject(type, n);
        throw Error(jp, $"expected one of {string.Join(", ", Enum.GetNames(type))}");
    }

    private float[] ReadFloats(JsonElement e, string jp, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Error(jp, $"expected an array of {min} numbers");
        int n = e.GetArrayLength();
        if (n < min || n > max) throw Error(jp, min == max ? $"expected {min} numbers" : $"expected {min} to {max} numbers");
        var result = new float[n];
        int i = 0;
        // The target index is evaluated before the right-hand side, so i++ inside the path moves
        // on only after both have used the same index.
        foreach (var item in e.EnumerateArray()) result[i] = ReadFloat(item, $"{jp}[{i++}]");
        return result;
    }

    public Vector3 ReadVector3(JsonElement e, string jp)
    {
        var f = ReadFloats(e, jp, 3, 3);
        return new Vector3(f[0], f[1], f[2]);
    }

    public Vector3 ReadScale(JsonElement e, string jp)
    {
        // One number scales evenly: 2 becomes (2, 2, 2).
        if (e.ValueKind == JsonValueKind.Number) return new Vector3(e.GetSingle());
        return ReadVector3(e, jp);
    }

    public Quaternion ReadRotation(JsonElement e, string jp)
    {
        var f = ReadFloats(e, jp, 3, 4);
        // Three numbers are Euler angles; four are quaternion x, y, z, w, normalised because
        // hand-written components rarely have length one.
        return f.Length == 3 ? Mathx.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
    }

    private Color ReadColor(JsonElement e, string jp)
    {
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(e.GetString()!, out var c) ? c : throw Error(jp, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        var f = ReadFloats(e, jp, 3, 4);
        // Without a fourth number alpha is 1, so [1, 0, 0] is opaque red.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }
}
