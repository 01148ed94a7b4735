using System.Reflection;
using Engine.Core;

namespace Engine.Blueprints;

/// <summary>
/// The component and transform types that blueprint and scene files may name, and the assemblies the host searches for
/// load hooks. A file can only name a type registered here (by its short name, or its full name when two registered
/// types share a short name); type names in data never reach the runtime's own type lookup.
/// </summary>
public static class TypeRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type?> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, string> Names = [];
    private static readonly List<Assembly> AssemblyList = [];

    static TypeRegistry() => RegisterAssembly(typeof(TypeRegistry).Assembly);

    /// <summary>The registered assemblies in registration order (the engine's own first).</summary>
    public static IReadOnlyList<Assembly> Assemblies
    {
        get
        {
            lock (Gate) return [.. AssemblyList];
        }
    }

    /// <summary>
    /// Registers every concrete, non-generic component and transform type of the assembly and remembers the assembly
    /// for load hooks. Registering an assembly twice does nothing more.
    /// </summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (AssemblyList.Contains(assembly)) return;
            AssemblyList.Add(assembly);
        }
        foreach (var t in TypesOf(assembly))
            if (IsRegistrable(t)) Register(t);
    }

    /// <summary>The types of an assembly that load, ordered by full name.</summary>
    internal static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types;
        }
        return types.OfType<Type>().OrderBy(t => t.FullName, StringComparer.Ordinal);
    }

    /// <summary>How blueprint and scene files are parsed: comments and trailing commas are allowed.</summary>
    internal static readonly System.Text.Json.JsonDocumentOptions FileOptions = new()
    {
        CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Registers one component or transform type under its short and full names.</summary>
    public static void Register(Type type)
    {
        if (!IsRegistrable(type)) throw new ArgumentException($"{type} is not a concrete component type.", nameof(type));
        lock (Gate)
        {
            if (Names.ContainsKey(type)) return;
            var full = type.FullName!.Replace('+', '.');
            if (ByName.TryGetValue(type.Name, out var other) && other != type)
            {
                // Two types share the short name: only full names name them from now on.
                ByName[type.Name] = null;
                if (other is not null) Names[other] = other.FullName!.Replace('+', '.');
                Names[type] = full;
            }
            else
            {
                ByName[type.Name] = type;
                Names[type] = type.Name;
            }
            ByName[full] = type;
        }
    }

    /// <summary>The registered component or transform type of the name, or null (with the reason in <paramref name="error"/>).</summary>
    public static Type? Resolve(string? name, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(name))
        {
            error = "no type name";
            return null;
        }
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var t))
            {
                if (t is null) error = $"type name \"{name}\" is ambiguous; use the full name";
                return t;
            }
        }
        error = $"type \"{name}\" is not registered";
        return null;
    }

    /// <summary>The name files use for a registered type (the short name unless it is ambiguous).</summary>
    public static string NameOf(Type type)
    {
        lock (Gate) return Names.TryGetValue(type, out var n) ? n : type.FullName!.Replace('+', '.');
    }

    private static bool IsRegistrable(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters &&
        t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
}
