using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Content;

/// <summary>
/// Builds templates from content files. A node is an object:
/// <c>{ "name", "tag", "active", "layer", "position", "rotation" (Euler degrees), "scale", "components": [ { "type", "enabled", ...fields } ], "children": [...] }</c>,
/// or a placed template <c>{ "template": "Path", ... }</c> whose listed components and named children patch the copy.
/// References are strings: "Root/Child" names an object of the same file from one of its top-level objects,
/// "@Path" a template; a component-typed field takes that object's component of the field's type.
/// Keys starting with "//" are notes and ignored.
/// </summary>
internal sealed class TemplateReader
{
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
    { "name", "tag", "active", "layer", "position", "rotation", "scale", "components", "children", "template" };

    private readonly ContentLibrary _library;
    private readonly string _file;
    private readonly string _fileLabel;
    private readonly List<GameObject> _tops = new();
    private readonly List<Deferred> _deferred = new();

    private sealed record Deferred(string Reference, Type Target, string JsonPath, Action<object?> Set);

    public TemplateReader(ContentLibrary library, string file)
    {
        _library = library;
        _file = file;
        _fileLabel = library.RelativeFile(file);
    }

    public GameObject ReadTemplate()
    {
        using var doc = Parse();
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw Error("$", "a template file holds one object");
        var go = BuildNode(root, null, "$", isTop: true);
        ResolveReferences();
        return go;
    }

    public GameObject ReadScene()
    {
        using var doc = Parse();
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw Error("$", "a scene file holds an object with \"objects\"");
        var holder = GameObject.CreateTemplate(System.IO.Path.GetFileNameWithoutExtension(_file));
        foreach (var p in root.EnumerateObject())
        {
            if (IsNote(p.Name)) continue;
            if (p.Name != "objects") throw Error("$." + p.Name, $"unknown field '{p.Name}' in a scene (expected \"objects\")");
        }
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw Error("$.objects", "a scene needs an \"objects\" array");
        int i = 0;
        foreach (var node in objects.EnumerateArray())
        {
            BuildNode(node, holder.Transform, $"$.objects[{i}]", isTop: true);
            i++;
        }
        ResolveReferences();
        return holder;
    }

    private JsonDocument Parse()
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllText(_file), ContentLibrary.DocumentOptions);
        }
        catch (JsonException e)
        {
            throw Error($"line {e.LineNumber + 1}", "invalid JSON: " + e.Message);
        }
    }

    private static bool IsNote(string key) => key.StartsWith("//", StringComparison.Ordinal);

    private ContentException Error(string jsonPath, string problem) => new(_fileLabel, jsonPath, problem);

    private GameObject BuildNode(JsonElement node, Transform? parent, string jp, bool isTop)
    {
        if (node.ValueKind != JsonValueKind.Object) throw Error(jp, "an object node must be a JSON object");
        foreach (var p in node.EnumerateObject())
            if (!IsNote(p.Name) && !NodeKeys.Contains(p.Name))
                throw Error($"{jp}.{p.Name}", $"unknown field '{p.Name}' on an object (known: {string.Join(", ", NodeKeys)})");

        GameObject go;
        bool placed = node.TryGetProperty("template", out var templateRef);
        if (placed)
        {
            var path = templateRef.GetString() ?? throw Error(jp + ".template", "expected a template path");
            var source = _library.LoadTemplate(path) ?? throw Error(jp + ".template", $"template '{path}' not found");
            go = Cloner.CopyTemplate(source);
        }
        else
        {
            if (!node.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String)
                throw Error(jp, "an object needs a \"name\"");
            go = GameObject.CreateTemplate(nameEl.GetString()!);
        }
        if (parent is not null) go.Transform.SetParent(parent, false);
        if (isTop) _tops.Add(go);
        ApplyNode(go, node, jp, placed);
        return go;
    }

    private void ApplyNode(GameObject go, JsonElement node, string jp, bool patching)
    {
        if (node.TryGetProperty("name", out var name)) go.Name = name.GetString() ?? go.Name;
        if (node.TryGetProperty("tag", out var tag)) go.Tag = tag.GetString() ?? GameObject.Untagged;
        if (node.TryGetProperty("active", out var active)) go.SetActiveSelfSilently(ReadBool(active, jp + ".active"));
        if (node.TryGetProperty("layer", out var layer)) go.Layer = ReadInt(layer, jp + ".layer");
        var t = go.Transform;
        if (node.TryGetProperty("position", out var pos)) t.LocalPosition = ReadVector3(pos, jp + ".position");
        if (node.TryGetProperty("rotation", out var rot)) t.LocalRotation = ReadRotation(rot, jp + ".rotation");
        if (node.TryGetProperty("scale", out var scale)) t.LocalScale = ReadScale(scale, jp + ".scale");

        if (node.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw Error(jp + ".components", "expected an array");
            int i = 0;
            foreach (var c in comps.EnumerateArray())
            {
                ApplyComponent(go, c, $"{jp}.components[{i}]", patching);
                i++;
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Error(jp + ".children", "expected an array");
            int i = 0;
            foreach (var c in children.EnumerateArray())
            {
                var cjp = $"{jp}.children[{i}]";
                Transform? existing = null;
                if (patching && c.ValueKind == JsonValueKind.Object && !c.TryGetProperty("template", out _)
                    && c.TryGetProperty("name", out var cn) && cn.GetString() is { } childName)
                    existing = FindChild(t, childName);
                if (existing is not null)
                {
                    foreach (var p in c.EnumerateObject())
                        if (!IsNote(p.Name) && !NodeKeys.Contains(p.Name))
                            throw Error($"{cjp}.{p.Name}", $"unknown field '{p.Name}' on an object");
                    ApplyNode(existing.GameObject, c, cjp, patching: true);
                }
                else
                {
                    BuildNode(c, t, cjp, isTop: false);
                }
                i++;
            }
        }
    }

    private static Transform? FindChild(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Name == name) return t.GetChild(i);
        return null;
    }

    private void ApplyComponent(GameObject go, JsonElement c, string jp, bool patching)
    {
        if (c.ValueKind != JsonValueKind.Object) throw Error(jp, "a component must be a JSON object");
        if (!c.TryGetProperty("type", out var typeEl) || typeEl.GetString() is not { } typeName)
            throw Error(jp, "a component needs a \"type\"");
        var type = _library.Components.Find(typeName) ?? throw Error(jp + ".type", $"unknown component type '{typeName}'");
        Component component = (patching ? go.GetComponent(type) : null) ?? go.AddComponent(type);
        foreach (var p in c.EnumerateObject())
        {
            if (p.Name == "type" || IsNote(p.Name)) continue;
            var fjp = $"{jp}.{p.Name}";
            if (p.Name == "enabled")
            {
                if (component is not Behaviour b) throw Error(fjp, $"{typeName} has no enabled flag");
                b.SetEnabledSilently(ReadBool(p.Value, fjp));
                continue;
            }
            var field = SerializedFields.Find(type, p.Name) ?? throw Error(fjp, $"unknown field '{p.Name}' on {typeName}");
            var target = component;
            var value = ReadValue(p.Value, field.FieldType, fjp, v => field.SetValue(target, v), 0);
            if (value is not Pending) field.SetValue(component, value);
        }
    }

    /// <summary>Marks a value that is filled in once all objects of the file exist.</summary>
    private sealed class Pending
    {
        public static readonly Pending Instance = new();
    }

    private object? ReadValue(JsonElement e, Type type, string jp, Action<object?> setLater, int depth)
    {
        if (depth > 12) throw Error(jp, "values nest too deeply");
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            type = nullable;
        }
        if (typeof(EngineObject).IsAssignableFrom(type) || (!type.IsValueType && type != typeof(string) && _library.CanLoad(type) && e.ValueKind == JsonValueKind.String))
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.String) throw Error(jp, $"expected a reference (a string) to a {type.Name}");
            _deferred.Add(new Deferred(e.GetString()!, type, jp, setLater));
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
        if (e.ValueKind == JsonValueKind.Null) return type.IsValueType ? throw Error(jp, $"{type.Name} cannot be null") : null;
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            if (e.ValueKind != JsonValueKind.Array) throw Error(jp, "expected an array");
            var array = Array.CreateInstance(elementType, e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                int index = i;
                var v = ReadValue(item, elementType, $"{jp}[{i}]", x => array.SetValue(x, index), depth + 1);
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
                list.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
                var v = ReadValue(item, elementType, $"{jp}[{i}]", x => list[index] = x, depth + 1);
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
                var v = ReadValue(p.Value, valueType, $"{jp}.{key}", x => dict[key] = x, depth + 1);
                if (v is not Pending) dict[key] = v;
            }
            return dict;
        }
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is not null || type.IsValueType)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Error(jp, $"expected an object for {type.Name}");
            object data = Activator.CreateInstance(type)!;
            bool boxedStruct = type.IsValueType;
            foreach (var p in e.EnumerateObject())
            {
                if (IsNote(p.Name)) continue;
                var fjp = $"{jp}.{p.Name}";
                var field = SerializedFields.Find(type, p.Name) ?? throw Error(fjp, $"unknown field '{p.Name}' on {type.Name}");
                if (boxedStruct && typeof(EngineObject).IsAssignableFrom(field.FieldType))
                    throw Error(fjp, "references inside value types are not supported");
                var holder = data;
                var v = ReadValue(p.Value, field.FieldType, fjp, x => field.SetValue(holder, x), depth + 1);
                if (v is not Pending) field.SetValue(data, v);
            }
            return data;
        }
        throw Error(jp, $"cannot read a value of type {type.Name}");
    }

    private void ResolveReferences()
    {
        foreach (var d in _deferred)
        {
            object? value;
            if (d.Reference.StartsWith('@'))
            {
                var path = d.Reference[1..];
                if (typeof(EngineObject).IsAssignableFrom(d.Target))
                {
                    var template = _library.LoadTemplate(path) ?? throw Error(d.JsonPath, $"template '{path}' not found");
                    value = ForTarget(template, d);
                }
                else
                {
                    value = _library.Load(d.Target, path) ?? throw Error(d.JsonPath, $"{d.Target.Name} '{path}' not found");
                }
            }
            else if (typeof(EngineObject).IsAssignableFrom(d.Target))
            {
                var go = FindByPath(d.Reference) ?? throw Error(d.JsonPath, $"no object '{d.Reference}' in this file");
                value = ForTarget(go, d);
            }
            else
            {
                value = _library.Load(d.Target, d.Reference) ?? throw Error(d.JsonPath, $"{d.Target.Name} '{d.Reference}' not found");
            }
            d.Set(value);
        }
        _deferred.Clear();
    }

    private object ForTarget(GameObject go, Deferred d)
    {
        if (d.Target == typeof(GameObject) || d.Target == typeof(EngineObject)) return go;
        if (d.Target == typeof(Transform)) return go.Transform;
        return go.GetComponent(d.Target) ?? throw Error(d.JsonPath, $"object '{d.Reference}' has no {d.Target.Name}");
    }

    private GameObject? FindByPath(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var top in _tops)
        {
            if (top.Name != parts[0]) continue;
            if (parts.Length == 1) return top;
            var found = top.Transform.Find(parts[1]);
            if (found is not null) return found.GameObject;
        }
        return null;
    }

    private bool ReadBool(JsonElement e, string jp) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(jp, "expected true or false"),
    };

    private int ReadInt(JsonElement e, string jp) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : throw Error(jp, "expected an integer");

    private float ReadFloat(JsonElement e, string jp) =>
        e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw Error(jp, "expected a number");

    private object ReadEnum(JsonElement e, Type type, string jp)
    {
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var v) && Enum.IsDefined(type, v!)) return v!;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n)) return Enum.ToObject(type, n);
        throw Error(jp, $"expected one of {string.Join(", ", Enum.GetNames(type))}");
    }

    private float[] ReadFloats(JsonElement e, string jp, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Error(jp, $"expected an array of {min} numbers");
        int n = e.GetArrayLength();
        if (n < min || n > max) throw Error(jp, min == max ? $"expected {min} numbers" : $"expected {min} to {max} numbers");
        var result = new float[n];
        int i = 0;
        foreach (var item in e.EnumerateArray()) result[i] = ReadFloat(item, $"{jp}[{i++}]");
        return result;
    }

    private Vector3 ReadVector3(JsonElement e, string jp)
    {
        var f = ReadFloats(e, jp, 3, 3);
        return new Vector3(f[0], f[1], f[2]);
    }

    private Vector3 ReadScale(JsonElement e, string jp)
    {
        if (e.ValueKind == JsonValueKind.Number) return new Vector3(e.GetSingle());
        return ReadVector3(e, jp);
    }

    private Quaternion ReadRotation(JsonElement e, string jp)
    {
        var f = ReadFloats(e, jp, 3, 4);
        return f.Length == 3 ? Mathx.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
    }

    private Color ReadColor(JsonElement e, string jp)
    {
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(e.GetString()!, out var c) ? c : throw Error(jp, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        var f = ReadFloats(e, jp, 3, 4);
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }
}
