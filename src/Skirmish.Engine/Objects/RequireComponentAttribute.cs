using System.Collections.Concurrent;

namespace Skirmish.Engine;

/// <summary>Adding a component with this attribute first adds the required component types if missing.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute : Attribute
{
    private static readonly ConcurrentDictionary<Type, Type[]> cache = new();

    public RequireComponentAttribute(Type type) => Type = type;

    public Type Type { get; }

    internal static Type[] For(Type component)
        => cache.GetOrAdd(component, t => t.GetCustomAttributes(typeof(RequireComponentAttribute), true)
            .Cast<RequireComponentAttribute>().Select(a => a.Type).Distinct().ToArray());
}
