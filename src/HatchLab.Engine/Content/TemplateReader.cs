/*
 * Turns a template or scene JSON document into a tree of template game objects in two passes. The
 * first walks the nodes depth first: each object is created or copied from another template,
 * attached to its parent, then filled with its own values, components and children. References met
 * on the way are put off in the value reader's deferred list. The second pass resolves them, when
 * every object of the document exists and has its final name. Both lists live in the instance, so
 * a reader is meant for one read of one document.
 */
using System.Text.Json;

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
    /// <summary>
    /// Compared by exact case, so "Name" is rejected. A key that ApplyNode learns to read must be
    /// added here too, or the check throws before it is reached.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
    { "name", "tag", "active", "layer", "position", "rotation", "scale", "components", "children", "template" };

    private readonly ContentLibrary _library;
    private readonly string _file;
    private readonly string _fileLabel;
    private readonly ContentValueReader _values;
    /// <summary>
    /// The starting points for reference paths, in document order. It is never cleared, so a second
    /// read on the same instance would also search the objects of the first.
    /// </summary>
    private readonly List<GameObject> _tops = new();

    public TemplateReader(ContentLibrary library, string file)
    {
        _library = library;
        _file = file;
        _fileLabel = library.RelativeFile(file);
        _values = new ContentValueReader(library, _fileLabel);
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
        // The holder takes its name from the file and is not put in _tops, so reference paths
        // start at the scene's own objects. Cloner.InstantiateScene copies the holder's children
        // as roots, not the holder.
        var holder = GameObject.CreateTemplate(System.IO.Path.GetFileNameWithoutExtension(_file));
        // Runs before the array is looked up, so a misspelled key such as "object" is reported by
        // its name and not as a missing array.
        foreach (var p in root.EnumerateObject())
        {
            if (ContentNotes.IsNote(p.Name)) continue;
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
        // Waits until the whole array is built, because an object may refer to one listed after
        // it.
        ResolveReferences();
        return holder;
    }

    private JsonDocument Parse() => ContentJson.Parse(File.ReadAllText(_file), _fileLabel);

    private ContentException Error(string jsonPath, string problem) => new(_fileLabel, jsonPath, problem);

    private GameObject BuildNode(JsonElement node, Transform? parent, string jp, bool isTop)
    {
        if (node.ValueKind != JsonValueKind.Object) throw Error(jp, "an object node must be a JSON object");
        RejectUnknownNodeKeys(node, jp);

        GameObject go;
        bool placed = node.TryGetProperty("template", out var templateRef);
        if (placed)
        {
            var path = _values.ReadName(templateRef, jp + ".template", "a template path");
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
        // A placed node is applied as a patch. A new one is not, so two component entries of one
        // type give it two components.
        ApplyNode(go, node, jp, placed);
        return go;
    }

    /// <summary>
    /// Keys that are absent leave the object as it is, which is what makes patching work: a placed
    /// node with only "position" keeps the template's tag, layer and scale. Renaming a placed
    /// object here also changes the name that references must use, since they are resolved later.
    /// </summary>
    private void ApplyNode(GameObject go, JsonElement node, string jp, bool patching)
    {
        if (node.TryGetProperty("name", out var name)) go.Name = _values.ReadName(name, jp + ".name", "an object name");
        if (node.TryGetProperty("tag", out var tag)) go.Tag = _values.ReadName(tag, jp + ".tag", "a tag");
        if (node.TryGetProperty("active", out var active)) go.SetActiveSelfSilently(_values.ReadBool(active, jp + ".active"));
        if (node.TryGetProperty("layer", out var layer)) go.Layer = _values.ReadInt(layer, jp + ".layer");
        var t = go.Transform;
        if (node.TryGetProperty("position", out var pos)) t.LocalPosition = _values.ReadVector3(pos, jp + ".position");
        if (node.TryGetProperty("rotation", out var rot)) t.LocalRotation = _values.ReadRotation(rot, jp + ".rotation");
        if (node.TryGetProperty("scale", out var scale)) t.LocalScale = _values.ReadScale(scale, jp + ".scale");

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
                // When patching, a child without "template" is matched by name. If the copy has a
                // child "Lid", an entry named "Lid" changes it, while an unmatched name or an
                // entry with "template" adds a new child. Entries already added count as well, so
                // a repeated new name patches the child that the first one built.
                Transform? existing = null;
                if (patching && c.ValueKind == JsonValueKind.Object && !c.TryGetProperty("template", out _)
                    && c.TryGetProperty("name", out var cn) && cn.ValueKind == JsonValueKind.String && cn.GetString() is { } childName)
                    existing = FindChild(t, childName);
                if (existing is not null)
                {
                    // BuildNode makes this check for new nodes; a matched child bypasses it.
                    RejectUnknownNodeKeys(c, cjp);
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

    private void RejectUnknownNodeKeys(JsonElement node, string jp)
    {
        foreach (var p in node.EnumerateObject())
            if (!ContentNotes.IsNote(p.Name) && !NodeKeys.Contains(p.Name))
                throw Error($"{jp}.{p.Name}", $"unknown field '{p.Name}' on an object (known: {string.Join(", ", NodeKeys)})");
    }

    /// <summary>
    /// Looks at direct children only and takes the first of that name, so later siblings with the
    /// same name cannot be patched.
    /// </summary>
    private static Transform? FindChild(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.Name == name) return t.GetChild(i);
        return null;
    }

    private void ApplyComponent(GameObject go, JsonElement c, string jp, bool patching)
    {
        if (c.ValueKind != JsonValueKind.Object) throw Error(jp, "a component must be a JSON object");
        if (!c.TryGetProperty("type", out var typeEl))
            throw Error(jp, "a component needs a \"type\"");
        var typeName = _values.ReadName(typeEl, jp + ".type", "a component type name");
        var type = _library.Components.Find(typeName) ?? throw Error(jp + ".type", $"unknown component type '{typeName}'");
        // On a placed object, an entry changes the component GetComponent finds and adds one only
        // if there is none. Two entries of the same type therefore both write to one component.
        Component component = (patching ? go.GetComponent(type) : null) ?? go.AddComponent(type);
        foreach (var p in c.EnumerateObject())
        {
            if (p.Name == "type" || ContentNotes.IsNote(p.Name)) continue;
            var fjp = $"{jp}.{p.Name}";
            // The flag is not looked up as a data field, and setting it silently runs no OnEnable
            // or OnDisable on the template.
            if (p.Name == "enabled")
            {
                if (component is not Behaviour b) throw Error(fjp, $"{typeName} has no enabled flag");
                b.SetEnabledSilently(_values.ReadBool(p.Value, fjp));
                continue;
            }
            var field = SerializedFields.Find(type, p.Name) ?? throw Error(fjp, $"unknown field '{p.Name}' on {typeName}");
            if (ContentRules.Check(field, p.Value) is { } broken) throw Error(fjp, broken);
            // Takes a setter instead of returning a value, so that a reference can be assigned
            // later, through d.Set in ResolveReferences.
            _values.ReadField(p.Value, field, fjp, v => field.SetValue(component, v));
        }
    }

    private void ResolveReferences()
    {
        var deferred = _values.Deferred;
        foreach (var d in deferred)
        {
            object? value;
            if (d.Reference.StartsWith('@'))
            {
                var path = d.Reference[1..];
                if (typeof(EngineObject).IsAssignableFrom(d.Target))
                {
                    // The field gets the loaded template itself, not a copy as a placed node does.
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
        deferred.Clear();
    }

    /// <summary>
    /// A missing component is an error and does not leave the field null. A field declared as
    /// EngineObject receives the game object.
    /// </summary>
    private object ForTarget(GameObject go, DeferredReference d)
    {
        if (d.Target == typeof(GameObject) || d.Target == typeof(EngineObject)) return go;
        if (d.Target == typeof(Transform)) return go.Transform;
        return go.GetComponent(d.Target) ?? throw Error(d.JsonPath, $"object '{d.Reference}' has no {d.Target.Name}");
    }

    private GameObject? FindByPath(string path)
    {
        // Splits at the first slash only: "Car/Wheel/Hub" gives "Car" and "Wheel/Hub", and the
        // rest is left to Transform.Find.
        var parts = path.Split('/', 2);
        foreach (var top in _tops)
        {
            if (top.Name != parts[0]) continue;
            if (parts.Length == 1) return top;
            var found = top.Transform.Find(parts[1]);
            // Top-level objects may share a name, so a failed search goes on to the next one. A
            // path of one part returns the first match.
            if (found is not null) return found.GameObject;
        }
        return null;
    }
}
