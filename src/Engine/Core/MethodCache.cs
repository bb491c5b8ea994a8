using System.Collections.Concurrent;
using System.Reflection;

namespace Oskerfell.Engine.Core;

/// <summary>Finds the methods that animation events name; look-ups are cached per type.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>
    /// A method of <paramref name="type"/> with this name taking one argument that accepts
    /// <paramref name="argument"/>, else one taking no argument.
    /// </summary>
    public static MethodInfo? Find(Type type, string name, object? argument)
    {
        var candidates = Cache.GetOrAdd((type, name), key => Collect(key.Item1, key.Item2));
        MethodInfo? noArgument = null;
        foreach (var method in candidates)
        {
            var parameters = method.GetParameters();
            if (parameters.Length == 0) noArgument ??= method;
            else if (argument is not null && parameters[0].ParameterType.IsInstanceOfType(argument)) return method;
        }
        return noArgument;
    }

    private static MethodInfo[] Collect(Type type, string name)
    {
        var found = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition) found.Add(m);
        return found.ToArray();
    }
}
