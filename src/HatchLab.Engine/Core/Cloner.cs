using System.Numerics;

namespace HatchLab.Engine;

/// <summary>
/// Copies object trees: every component with its data fields. References to objects inside the copied tree are
/// redirected to their copies; references outside it are kept. The copy wakes only once it is complete.
/// </summary>
internal static class Cloner
{
    internal sealed class Context
    {
        /// <summary>
        /// Holds game objects, transforms and components, keyed by identity, so two sources never
        /// share an entry even if they compare equal.
        /// </summary>
        public readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component Source, Component Copy)> Components = new();
        public bool AsTemplate;
    }

    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPose, bool inactive = false) where T : EngineObject
    {
        var sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Cannot copy a {original.GetType().Name}.", nameof(original)),
        };
        var ctx = new Context();
        var copyRoot = CopyTree(sourceRoot, ctx);
        FillComponents(ctx);

        var t = copyRoot.Transform;
        if (parent is not null) t.SetParent(parent, false);
        if (worldPose)
        {
            if (position is { } p) t.Position = p;
            if (rotation is { } r) t.Rotation = r;
        }
        // Switched off while it is still being built, the copy wakes only when it is switched on.
        if (inactive) copyRoot.SetActive(false);
        Wake(copyRoot);
        return (T)ctx.Map[original];
    }

    /// <summary>Copies each child of a scene template as a root of the running scene, all in one pass so they can refer to each other.</summary>
    public static void InstantiateScene(GameObject sceneTemplate)
    {
        var ctx = new Context();
        var roots = new List<GameObject>();
        var st = sceneTemplate.Transform;
        for (int i = 0; i < st.ChildCount; i++) roots.Add(CopyTree(st.GetChild(i).GameObject, ctx));
        FillComponents(ctx);
        // Waking starts only when the fields of all roots are filled, so a hook in the first root
        // can already use objects of the last.
        foreach (var root in roots) Wake(root);
    }

    private static void Wake(GameObject root)
    {
        // The flag is cleared on the whole tree before activation begins at the root, so no child
        // is still marked as under construction by then.
        ClearConstruction(root);
        root.RefreshActivation();
    }

    private static void ClearConstruction(GameObject go)
    {
        go.UnderConstruction = false;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) ClearConstruction(t.GetChild(i).GameObject);
    }

    /// <summary>Copies a template into another template (a template placed inside a content file).</summary>
    public static GameObject CopyTemplate(GameObject template)
    {
        var ctx = new Context { AsTemplate = true };
        var copy = CopyTree(template, ctx);
        FillComponents(ctx);
        return copy;
    }

    private static GameObject CopyTree(GameObject source, Context ctx)
    {
        var copy = new GameObject(source.Name, template: ctx.AsTemplate, constructing: !ctx.AsTemplate)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.SetActiveSelfSilently(source.ActiveSelf);
        copy.Transform.CopyLocalPose(source.Transform);
        ctx.Map[source] = copy;
        ctx.Map[source.Transform] = copy.Transform;

        var comps = source._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var sc = comps[i];
            // The new object already has its own transform, mapped above. A destroyed component
            // gets no map entry, so a reference to it stays as it was.
            if (sc is Transform || sc.IsDestroyed) continue;
            var cc = (Component)(Activator.CreateInstance(sc.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"Cannot create {sc.GetType().Name}."));
            copy.AttachComponent(cc);
            if (sc is Behaviour sb) ((Behaviour)cc).SetEnabledSilently(sb.Enabled);
            ctx.Map[sc] = cc;
            ctx.Components.Add((sc, cc));
        }

        var st = source.Transform;
        for (int i = 0; i < st.ChildCount; i++)
        {
            var childCopy = CopyTree(st.GetChild(i).GameObject, ctx);
            childCopy.Transform.SetParent(copy.Transform, false);
        }
        return copy;
    }

    private static void FillComponents(Context ctx)
    {
        foreach (var (source, copy) in ctx.Components)
            CompiledCopiers.CopyFields(source, copy, ctx, 0);
        foreach (var (source, copy) in ctx.Components) copy.OnCloned(source);
    }
}
