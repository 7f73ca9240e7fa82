/*
 * Turns JSON values into instances of whatever C# type a field declares, picking the conversion by
 * reflection. ReadField tests the field's attributes and passes on to ReadInto, which starts the
 * recursive Read; arrays, lists, dictionaries and data objects call Read again for their parts. A
 * reference cannot be resolved while reading, so Read queues it with a setter and returns a marker
 * in its place. The results are complete only after the caller has run those queued setters.
 * Refused values are thrown with the file's label and a JSON path that grows with each level of
 * nesting.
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
    /// <summary>
    /// Shared by every read on this instance and only ever added to here, so an instance serves one
    /// file: the label and the queued references belong together.
    /// </summary>
    private readonly List<DeferredReference> _deferred = new();

    public ContentValueReader(ContentLibrary library, string fileLabel)
    {
        _library = library;
        _fileLabel = fileLabel;
    }

    /// <summary>
    /// The live list, not a copy. Its setters write into objects already handed out, so run them
    /// once reading is done.
    /// </summary>
    public List<DeferredReference> Deferred => _deferred;

    /// <summary>
    /// Builds the exception without throwing it; callers write "throw Error(...)", which also fits
    /// inside conditional and switch expressions.
    /// </summary>
    public ContentException Error(string jsonPath, string problem) => new(_fileLabel, jsonPath, problem);

    /// <summary>Reads a value of <paramref name="type"/> and hands it to <paramref name="set"/>, now or, for a reference, once it is resolved.</summary>
    public void ReadInto(JsonElement e, Type type, string jp, Action<object?> set)
    {
        var value = Read(e, type, jp, set, 0);
        // For a reference, Read has already queued the setter, so calling it here would store the
        // marker itself in the field. A null result is a real value and is set.
        if (value is not Pending) set(value);
    }

    /// <summary>
    /// Reads a serialized field's value, refusing a negative number where the field is marked
    /// <see cref="NotNegativeAttribute"/> and a content path that leads out of the content folder where it is marked
    /// <see cref="ContentPathAttribute"/>.
    /// </summary>
    public void ReadField(JsonElement e, System.Reflection.FieldInfo field, string jp, Action<object?> set)
    {
        CheckField(e, field, jp);
        ReadInto(e, field.FieldType, jp, set);
    }

    /// <summary>
    /// Looks only at the JSON kind each rule concerns; a value of another kind passes here and is
    /// left for Read to accept or refuse. The rules therefore see a field's own number or string,
    /// not the elements of a list it holds.
    /// </summary>
    private void CheckField(JsonElement e, System.Reflection.FieldInfo field, string jp)
    {
        if (field.IsDefined(typeof(NotNegativeAttribute), false) && e.ValueKind == JsonValueKind.Number && e.GetDouble() < 0)
            throw Error(jp, $"{field.Name} must not be negative");
        // An empty string passes as "no file". Otherwise the path must pass the test on its text
        // first, and then the one that follows links on disk.
        if (field.IsDefined(typeof(ContentPathAttribute), inherit: false) && e.ValueKind == JsonValueKind.String
            && e.GetString() is { Length: > 0 } path && (!ContentLibrary.IsContentPath(path) || _library.LeadsOutsideThroughLink(path)))
            throw Error(jp, $"the path '{path}' leads outside the content folder");
        // Both bounds are allowed: with a range of 1 to 5, the numbers 1 and 5 pass while 0.5 and
        // 5.5 are refused.
        if (field.GetCustomAttributes(typeof(InRangeAttribute), false) is [InRangeAttribute range] && e.ValueKind == JsonValueKind.Number
            && (e.GetDouble() < range.Min || e.GetDouble() > range.Max))
            throw Error(jp, $"{field.Name} must be between {range.Min} and {range.Max}");
    }

    /// <summary>Marks a value that is filled in once all objects of the file exist.</summary>
    private sealed class Pending
    {
        /// <summary>
        /// Stands apart from null, which is a valid result. Each caller of Read must test for it
        /// before storing what it got.
        /// </summary>
        public static readonly Pending Instance = new();
    }

    /// <summary>
    /// Returns the finished value, or Pending after queueing setLater for a reference. The order of
    /// the tests matters: references are recognised before the general object case, and the types
    /// tested before the common null check deal with null themselves.
    /// </summary>
    private object? Read(JsonElement e, Type type, string jp, Action<object?> setLater, int depth)
    {
        // The field's own value has depth 0 and each container adds one, so depth 12 is still read
        // and 13 is refused.
        if (depth > 12) throw Error(jp, "values nest too deeply");
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            type = nullable;
        }
        // An EngineObject can only be written as a reference. Another loadable class is a
        // reference only when given as a string; written as a JSON object, it is read in place as
        // plain data further down.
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
        if (type == typeof(double)) return ReadDouble(e, jp);
        if (type.IsEnum) return ReadEnum(e, type, jp);
        if (type == typeof(Vector3)) return ReadVector3(e, jp);
        // Bounded by WorldRange like Vector3, whereas a Vector4 takes any finite numbers.
        if (type == typeof(Vector2)) { var f = ReadPlace(e, jp, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector4)) { var f = ReadFloats(e, jp, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) return ReadRotation(e, jp);
        if (type == typeof(Color)) return ReadColor(e, jp);
        if (e.ValueKind == JsonValueKind.Null) return type.IsValueType ? throw Error(jp, $"{type.Name} cannot be null") : null;
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            if (e.ValueKind != JsonValueKind.Array) throw Error(jp, "expected an array");
            var array = Array.CreateInstance(elementType, e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // The setter runs after the loop, when i has moved on to the element count; its
                // own copy keeps it pointing at this element.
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
                // Fills the slot first, so that a setter run later finds list[index] in place.
                // Value types need a default instance because their list cannot hold null.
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
                // The indexer lets a repeated key overwrite the earlier one. A key whose value is
                // a reference is absent until its setter runs.
                if (v is not Pending) dict[key] = v;
            }
            return dict;
        }
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is not null || type.IsValueType)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Error(jp, $"expected an object for {type.Name}");
            // A struct is filled inside its box, since SetValue on an unboxed copy would be lost.
            object data = Activator.CreateInstance(type)!;
            bool boxedStruct = type.IsValueType;
            foreach (var p in e.EnumerateObject())
            {
                if (ContentNotes.IsNote(p.Name)) continue;
                var fjp = $"{jp}.{p.Name}";
                var field = SerializedFields.Find(type, p.Name) ?? throw Error(fjp, $"unknown field '{p.Name}' on {type.Name}");
                // Storing a struct copies it out of its box, so a reference resolved later would
                // reach the box and not the stored copy.
                if (boxedStruct && typeof(EngineObject).IsAssignableFrom(field.FieldType))
                    throw Error(fjp, "references inside value types are not supported");
                var holder = data;
                // Nested fields obey the same attributes as top-level ones; calling ReadField
                // instead would restart the depth count.
                CheckField(p.Value, field, fjp);
                var v = Read(p.Value, field.FieldType, fjp, x => field.SetValue(holder, x), depth + 1);
                if (v is not Pending) field.SetValue(data, v);
            }
            return data;
        }
        throw Error(jp, $"cannot read a value of type {type.Name}");
    }

    /// <summary>A non-empty string naming something (an object, a tag, a type, a template path).</summary>
    public string ReadName(JsonElement e, string jp, string what) =>
        e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } text ? text : throw Error(jp, $"expected {what} (a non-empty string)");

    public bool ReadBool(JsonElement e, string jp) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(jp, "expected true or false"),
    };

    public int ReadInt(JsonElement e, string jp) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : throw Error(jp, "expected an integer");

    // Numbers beyond a float's range read as infinity, which would poison every sum they enter.
    private float ReadFloat(JsonElement e, string jp) =>
        e.ValueKind == JsonValueKind.Number ? Finite(e.GetSingle(), e, jp) : throw Error(jp, "expected a number");

    private double ReadDouble(JsonElement e, string jp) =>
        e.ValueKind == JsonValueKind.Number ? Finite(e.GetDouble(), e, jp) : throw Error(jp, "expected a number");

    /// <summary>
    /// For example, 1e39 is refused for a float but fits a double, while 1e400 is refused for both.
    /// </summary>
    private T Finite<T>(T value, JsonElement e, string jp) where T : System.Numerics.IFloatingPointIeee754<T> =>
        T.IsFinite(value) ? value : throw Error(jp, $"the number {e.GetRawText()} is out of range");

    private object ReadEnum(JsonElement e, Type type, string jp)
    {
        // TryParse also accepts digits and comma-joined names, so IsDefined then demands that the
        // result be a declared value.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var v) && Enum.IsDefined(type, v!)) return v!;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n))
        {
            // A number must still name a member; flag sets may combine them.
            var member = Enum.ToObject(type, n);
            if (type.IsDefined(typeof(FlagsAttribute), inherit: false) || Enum.IsDefined(type, member)) return member;
        }
        throw Error(jp, $"expected one of {string.Join(", ", Enum.GetNames(type))}");
    }

    private float[] ReadFloats(JsonElement e, string jp, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Error(jp, $"expected an array of {min} numbers");
        int n = e.GetArrayLength();
        if (n < min || n > max) throw Error(jp, min == max ? $"expected {min} numbers" : $"expected {min} to {max} numbers");
        var result = new float[n];
        int i = 0;
        // The target index is evaluated before the right-hand side, so the increment inside the
        // path does not shift it: the first number goes to result[0] with path "[0]".
        foreach (var item in e.EnumerateArray()) result[i] = ReadFloat(item, $"{jp}[{i++}]");
        return result;
    }

    /// <summary>
    /// How far from the origin a position, an offset or a UI anchor may lie. The world spans a few hundred units and
    /// the canvas a few thousand; a value past this is a typing slip that would put the object out of every view.
    /// </summary>
    public const float WorldRange = 100_000f;

    public Vector3 ReadVector3(JsonElement e, string jp)
    {
        var f = ReadPlace(e, jp, 3);
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>
    /// The limit itself is allowed: 100000 and -100000 pass, 100000.5 does not. The error path
    /// names the offending component.
    /// </summary>
    private float[] ReadPlace(JsonElement e, string jp, int count)
    {
        var f = ReadFloats(e, jp, count, count);
        for (int i = 0; i < f.Length; i++)
            if (MathF.Abs(f[i]) > WorldRange)
                throw Error($"{jp}[{i}]", $"{f[i].ToString(System.Globalization.CultureInfo.InvariantCulture)} lies past the world's range of ±{WorldRange.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return f;
    }

    public Vector3 ReadScale(JsonElement e, string jp)
    {
        // One number scales all axes alike, so 2 gives (2, 2, 2); an array must have three numbers
        // and keeps to WorldRange.
        if (e.ValueKind == JsonValueKind.Number) return new Vector3(ReadFloat(e, jp));
        return ReadVector3(e, jp);
    }

    public Quaternion ReadRotation(JsonElement e, string jp)
    {
        var f = ReadFloats(e, jp, 3, 4);
        // Three numbers are Euler angles, four are a quaternion in x, y, z, w order, scaled to
        // unit length: [0, 0, 0, 2] becomes (0, 0, 0, 1).
        return f.Length == 3 ? Mathx.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
    }

    private Color ReadColor(JsonElement e, string jp)
    {
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(e.GetString()!, out var c) ? c : throw Error(jp, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        var f = ReadFloats(e, jp, 3, 4);
        // Alpha defaults to 1 when only three numbers are given.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }
}
