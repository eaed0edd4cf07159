/*
 * Finds by reflection the methods a remote call may reach, and runs them. RemoteCallTable.For
 * gives a component type's handlers by method name, built on the first request and then cached by
 * type. A caller looks up the name, passes the arguments to Check and goes on to Invoke only when
 * Check returned null, since Invoke tests nothing itself.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Skirmish.Game.Platform;

/// <summary>One method marked <see cref="RemoteCallAttribute"/>, with what a call must carry to reach it.</summary>
internal sealed class RemoteCallHandler
{
    private readonly MethodInvoker invoker;
    private readonly Type[] parameters;
    private readonly bool[] acceptsNull;

    public RemoteCallHandler(MethodInfo method)
    {
        Method = method;
        var ps = method.GetParameters();
        // Only a last parameter of this type counts, and the sender does not supply it: Hit(int,
        // string, RemoteCallInfo) gives WantsInfo true and ParameterCount 2.
        WantsInfo = ps.Length > 0 && ps[^1].ParameterType == typeof(RemoteCallInfo);
        parameters = ps.Take(WantsInfo ? ps.Length - 1 : ps.Length).Select(p => p.ParameterType).ToArray();
        acceptsNull = parameters.Select(t => !t.IsValueType || Nullable.GetUnderlyingType(t) is not null).ToArray();
        invoker = MethodInvoker.Create(method);
        Channel = method.GetCustomAttribute<RemoteCallAttribute>(inherit: true)?.Channel ?? CallChannel.Room;
    }

    public CallChannel Channel { get; }

    public MethodInfo Method { get; }
    public bool WantsInfo { get; }
    public int ParameterCount => parameters.Length;
    public IReadOnlyList<Type> ParameterTypes => parameters;

    /// <summary>Null when the arguments fit the parameters, else why not.</summary>
    public string? Check(object?[] args)
    {
        if (args.Length != parameters.Length)
            return $"{args.Length} argument(s) where {Method.Name} takes {parameters.Length}";
        for (int i = 0; i < args.Length; i++)
        {
            object? a = args[i];
            // No conversion is tried: a boxed byte for an int parameter is refused. Null passes
            // only for reference types and nullable value types.
            if (a is null ? !acceptsNull[i] : !parameters[i].IsInstanceOfType(a))
                return $"argument {i} is {(a is null ? "null" : a.GetType().Name)} where {Method.Name} takes {parameters[i].Name}";
        }
        return null;
    }

    public void Invoke(object target, object?[] args, in RemoteCallInfo info)
    {
        if (!WantsInfo)
        {
            invoker.Invoke(target, args.AsSpan());
            return;
        }
        // The info needs a slot of its own, so a longer array is built: with 2 arguments it lands
        // at index 2.
        var withInfo = new object?[args.Length + 1];
        args.CopyTo(withInfo, 0);
        withInfo[^1] = info;
        invoker.Invoke(target, withInfo.AsSpan());
    }
}

/// <summary>
/// The remote-call handlers of each component type by name, found once per type: the most derived
/// declaration of a name wins, so an override (marked or not) replaces its base's handler.
/// </summary>
internal static class RemoteCallTable
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, RemoteCallHandler>> byType = new();

    public static IReadOnlyDictionary<string, RemoteCallHandler> For(Type type) => byType.GetOrAdd(type, Build);

    private static Dictionary<string, RemoteCallHandler> Build(Type type)
    {
        var found = new Dictionary<string, RemoteCallHandler>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Walks from derived to base one level at a time, because reflection on a derived type
        // does not report the private methods of its bases.
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                // The name is claimed before the attribute is looked at, so an unmarked
                // redeclaration still hides a marked base method. Generic methods are skipped
                // without claiming their name.
                if (m.IsGenericMethodDefinition || !seen.Add(m.Name))
                    continue;
                if (m.GetCustomAttribute<RemoteCallAttribute>(inherit: true) is null)
                    continue;
                found[m.Name] = new RemoteCallHandler(m);
            }
        }
        return found;
    }
}
