using System.Reflection;
using Engine.Blueprints;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// Finds the static parameterless methods marked <see cref="LoadHookAttribute"/> in the registered assemblies
/// (<see cref="TypeRegistry.Assemblies"/>) and runs them, in assembly registration order, then by type and method name.
/// One log line names the hooks of each timing, so a run shows which start-up hooks it found.
/// </summary>
internal static class LoadHooks
{
    public static void Run(LoadHookTiming timing)
    {
        var hooks = Find(timing);
        if (hooks.Count > 0) Log.Info($"Load hooks {timing}: {string.Join(", ", hooks.Select(m => $"{m.DeclaringType?.Name}.{m.Name}"))}");
        foreach (var method in hooks)
        {
            try
            {
                method.Invoke(null, null);
            }
            catch (TargetInvocationException ex)
            {
                Log.Exception(ex.InnerException ?? ex, $"Load hook {method.DeclaringType?.Name}.{method.Name}");
            }
        }
    }

    private static List<MethodInfo> Find(LoadHookTiming timing)
    {
        var found = new List<MethodInfo>();
        foreach (var assembly in TypeRegistry.Assemblies)
        {
            foreach (var type in TypeRegistry.TypesOf(assembly))
            {
                const BindingFlags flags = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var m in type.GetMethods(flags).OrderBy(m => m.Name, StringComparer.Ordinal))
                {
                    var hook = m.GetCustomAttribute<LoadHookAttribute>();
                    if (hook is null || hook.Timing != timing) continue;
                    if (!m.IsStatic || m.GetParameters().Length > 0 || m.ContainsGenericParameters)
                    {
                        Log.Error($"Load hook {type.Name}.{m.Name} must be static and take no parameters; it is skipped.");
                        continue;
                    }
                    found.Add(m);
                }
            }
        }
        return found;
    }
}
