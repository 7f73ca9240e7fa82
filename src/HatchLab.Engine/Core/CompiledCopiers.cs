using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace HatchLab.Engine;

/// <summary>
/// The copying of templates, compiled once per type: a component's or data class's fields are read and written as
/// their own types (no boxing of vectors and numbers), and lists, arrays and data classes each get a copier for their
/// exact type. The first copy of a type reads and writes its fields by reflection and asks for its copier, which a
/// background thread compiles (start-up copies a hundred types once each and should not wait for their compiling);
/// every later copy allocates only the copy. What is copied, shared or redirected is exactly what
/// <see cref="Cloner"/> describes, whichever way the fields are copied.
/// </summary>
internal static class CompiledCopiers
{
    /// <summary>Copies every data field of one type from <c>source</c> to <c>copy</c>, each field's value at <c>depth</c>.</summary>
    public delegate void FieldsCopier(object source, object copy, Cloner.Context ctx, int depth);

    /// <summary>The copy of one non-null value of one exact type.</summary>
    private delegate object ValueCopier(object value, Cloner.Context ctx, int depth);

    /// <summary>Deeper than this a value is shared instead of copied (a guard against cycles of data classes).</summary>
    public const int MaxDepth = 16;

    private static readonly ConcurrentDictionary<Type, FieldsCopier> Fields = new();
    private static readonly ConcurrentDictionary<Type, ValueCopier> Values = new();

    private static readonly MethodInfo CopyObjectMethod = typeof(CompiledCopiers).GetMethod(nameof(CopyObject), BindingFlags.Static | BindingFlags.Public)!;
    private static readonly MethodInfo MapMethod = typeof(CompiledCopiers).GetMethod(nameof(Map), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static readonly ConcurrentDictionary<Type, byte> Requested = new();
    private static readonly BlockingCollection<Type> ToCompile = new();
    private static readonly Lazy<Thread> Compiler = new(StartCompiler);

    /// <summary>Copies the data fields of <paramref name="source"/>'s type onto <paramref name="copy"/>, each field's value at <paramref name="depth"/>.</summary>
    public static void CopyFields(object source, object copy, Cloner.Context ctx, int depth)
    {
        var type = source.GetType();
        if (Fields.TryGetValue(type, out var compiled))
        {
            compiled(source, copy, ctx, depth);
            return;
        }
        if (Requested.TryAdd(type, 0))
        {
            _ = Compiler.Value;
            ToCompile.Add(type);
        }
        CopyFieldsByReflection(source, copy, ctx, depth);
    }

    /// <summary>The first copy's way: the same values as the compiled copier, each field read and written by reflection.</summary>
    internal static void CopyFieldsByReflection(object source, object copy, Cloner.Context ctx, int depth)
    {
        foreach (var f in SerializedFields.Of(source.GetType()))
            f.SetValue(copy, CopyObject(f.GetValue(source), ctx, depth));
    }

    /// <summary>The compiled copier of a type, compiled on this thread if the background has not got to it yet.</summary>
    internal static FieldsCopier FieldsOf(Type type) => Fields.GetOrAdd(type, BuildFields);

    private static Thread StartCompiler()
    {
        var thread = new Thread(() =>
        {
            foreach (var type in ToCompile.GetConsumingEnumerable()) FieldsOf(type);
        })
        {
            IsBackground = true,
            Name = "Template copier compiler",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return thread;
    }

    /// <summary>The copy of any value a data field holds.</summary>
    public static object? CopyObject(object? value, Cloner.Context ctx, int depth) =>
        value is null ? null : Values.GetOrAdd(value.GetType(), BuildValue)(value, ctx, depth);

    private static EngineObject? Map(EngineObject? value, Cloner.Context ctx) =>
        value is not null && ctx.Map.TryGetValue(value, out var mapped) ? mapped : value;

    private static FieldsCopier BuildFields(Type type)
    {
        var source = Expression.Parameter(typeof(object), "source");
        var copy = Expression.Parameter(typeof(object), "copy");
        var ctx = Expression.Parameter(typeof(Cloner.Context), "ctx");
        var depth = Expression.Parameter(typeof(int), "depth");
        var from = Expression.Variable(type, "from");
        var to = Expression.Variable(type, "to");
        var body = new List<Expression>
        {
            Expression.Assign(from, Expression.Convert(source, type)),
            Expression.Assign(to, Expression.Convert(copy, type)),
        };
        foreach (var f in SerializedFields.Of(type))
            body.Add(Expression.Assign(Expression.Field(to, f), CopyField(Expression.Field(from, f), f.FieldType, ctx, depth)));
        body.Add(Expression.Empty());
        return Expression.Lambda<FieldsCopier>(Expression.Block([from, to], body), source, copy, ctx, depth).Compile();
    }

    /// <summary>A field's copy by its declared type: values and texts as they are, engine objects redirected, the rest by their own type.</summary>
    private static Expression CopyField(Expression value, Type declared, ParameterExpression ctx, ParameterExpression depth)
    {
        if (declared.IsValueType || declared == typeof(string)) return value;
        if (typeof(EngineObject).IsAssignableFrom(declared))
            return Expression.Convert(Expression.Call(MapMethod, Expression.Convert(value, typeof(EngineObject)), ctx), declared);
        return Expression.Convert(Expression.Call(CopyObjectMethod, Expression.Convert(value, typeof(object)), ctx, depth), declared);
    }

    private static ValueCopier BuildValue(Type type)
    {
        if (typeof(EngineObject).IsAssignableFrom(type)) return static (v, ctx, _) => Map((EngineObject)v, ctx)!;
        if (type.IsValueType || type == typeof(string)) return static (v, _, _) => v;
        if (type.IsArray)
        {
            if (!type.IsSZArray) throw new NotSupportedException($"Cannot copy a {type.Name}: only one-dimensional arrays are copied.");
            var element = type.GetElementType()!;
            if (element.IsValueType || element == typeof(string))
                return static (v, _, depth) => depth > MaxDepth ? v : ((Array)v).Clone();
            return Generic(nameof(CopyArray), element);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return Generic(nameof(CopyList), type.GetGenericArguments()[0]);
        if (typeof(Delegate).IsAssignableFrom(type) || typeof(IDictionary).IsAssignableFrom(type)) return static (v, _, _) => v;
        if (type.GetConstructor(Type.EmptyTypes) is null || IsSharedAsset(type)) return static (v, _, _) => v;
        // A plain data class: a fresh instance with its own copies, so the copy never shares mutable state.
        return (v, ctx, depth) =>
        {
            if (depth > MaxDepth) return v;
            var data = Activator.CreateInstance(type)!;
            CopyFields(v, data, ctx, depth + 1);
            return data;
        };
    }

    /// <summary>Data assets read from their own file are shared by every copy, like templates: nothing writes them.</summary>
    private static bool IsSharedAsset(Type type) =>
        type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(Content.IJsonAsset<>));

    private static ValueCopier Generic(string method, Type element) =>
        typeof(CompiledCopiers).GetMethod(method, BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(element).CreateDelegate<ValueCopier>();

    private static object CopyArray<T>(object value, Cloner.Context ctx, int depth) where T : class?
    {
        if (depth > MaxDepth) return value;
        var source = (T[])value;
        var copy = new T[source.Length];
        for (int i = 0; i < source.Length; i++) copy[i] = (T)CopyObject(source[i], ctx, depth + 1)!;
        return copy;
    }

    private static object CopyList<T>(object value, Cloner.Context ctx, int depth)
    {
        if (depth > MaxDepth) return value;
        var source = (List<T>)value;
        var copy = new List<T>(source.Count);
        if (typeof(T).IsValueType || typeof(T) == typeof(string)) copy.AddRange(source);
        else
            for (int i = 0; i < source.Count; i++) copy.Add((T)CopyObject(source[i], ctx, depth + 1)!);
        return copy;
    }
}
