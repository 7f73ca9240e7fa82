using System.Collections.Concurrent;
using System.Reflection;

namespace HatchLab.Engine.Animation;

/// <summary>
/// Finds the method an animation event names on a behaviour type (once per type and name) and binds it to a
/// behaviour as a ready-made call, so firing an event allocates nothing.
/// </summary>
internal static class AnimationEventReceivers
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MethodInfo? Find(Type type, string function) => Methods.GetOrAdd((type, function), static key =>
    {
        var (t, name) = key;
        MethodInfo? best = null;
        for (var k = t; k is not null && k != typeof(Behaviour); k = k.BaseType)
        {
            foreach (var m in k.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return m;
                if (ps.Length == 1 && (ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(string)))
                    best ??= m;
            }
        }
        return best;
    });

    /// <summary>A call of <paramref name="method"/> on <paramref name="receiver"/> with the event's value for its parameter, if any.</summary>
    public static Action Bind(Behaviour receiver, MethodInfo method, EventData ev)
    {
        var ps = method.GetParameters();
        if (ps.Length == 0) return method.CreateDelegate<Action>(receiver);
        var type = ps[0].ParameterType;
        if (type == typeof(int))
        {
            var call = method.CreateDelegate<Action<int>>(receiver);
            int v = ev.IntValue;
            return () => call(v);
        }
        if (type == typeof(float))
        {
            var call = method.CreateDelegate<Action<float>>(receiver);
            float v = ev.FloatValue;
            return () => call(v);
        }
        var text = method.CreateDelegate<Action<string>>(receiver);
        string s = ev.StringValue;
        return () => text(s);
    }
}
