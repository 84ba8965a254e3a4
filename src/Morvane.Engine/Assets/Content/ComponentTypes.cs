using System.Collections.Concurrent;
using System.Reflection;

namespace Morvane.Engine.Assets.Content;

/// <summary>The component classes content may name: every concrete component with a public parameterless constructor.</summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type?> ByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Assembly, bool> Scanned = new();
    private static readonly Lock ScanGate = new();

    /// <summary>The class by its short name or full name; none when unknown or ambiguous.</summary>
    public static Type? Find(string name)
    {
        ScanLoadedAssemblies();
        return ByName.TryGetValue(name, out var t) ? t : null;
    }

    public static void Register(Type type)
    {
        if (!IsContentComponent(type, allowNested: true))
        {
            throw new ArgumentException($"{type.Name} is not a component content can make.", nameof(type));
        }

        Add(type);
    }

    // One scan at a time: an assembly counts as scanned only once all its types are in.
    private static void ScanLoadedAssemblies()
    {
        lock (ScanGate)
        {
            ScanUnlocked();
        }
    }

    private static void ScanUnlocked()
    {
        var engine = typeof(Component).Assembly;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (Scanned.ContainsKey(asm) || asm.IsDynamic)
            {
                continue;
            }

            if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name))
            {
                Scanned[asm] = true;
                continue;
            }

            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = [.. ex.Types.Where(t => t is not null).Cast<Type>()];
            }

            foreach (var t in types)
            {
                if (IsContentComponent(t))
                {
                    Add(t);
                }
            }

            Scanned[asm] = true;
        }
    }

    private static bool IsContentComponent(Type t, bool allowNested = false) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t != typeof(Transform) && !t.IsGenericTypeDefinition &&
        (allowNested || !t.IsNested) && t.GetConstructor(Type.EmptyTypes) is not null;

    private static void Add(Type t)
    {
        ByName[t.FullName!] = t;

        // Two classes with one short name: content must use the full name for either.
        ByName.AddOrUpdate(t.Name, t, (_, old) => old == t ? t : null);
    }
}
