using System.Reflection;

namespace Fletchline.Engine.Hosting;

/// <summary>
/// Finds and runs the start hooks of the game's assemblies (<see cref="StartHookAttribute"/>). A hook
/// that throws is logged with its class and the others still run; a marked method that is not static
/// and parameterless is logged once and skipped.
/// </summary>
public static class StartHooks
{
    /// <summary>Every valid hook of the given phase declared in the assemblies, in a stable order (by class, then method name).</summary>
    public static IReadOnlyList<MethodInfo> Find(IEnumerable<Assembly> assemblies, StartHookPhase phase)
    {
        var types = new List<Type>();
        foreach (var assembly in assemblies)
        {
            try
            {
                types.AddRange(assembly.GetTypes());
            }
            catch (ReflectionTypeLoadException ex)
            {
                foreach (var t in ex.Types)
                {
                    if (t is not null)
                    {
                        types.Add(t);
                    }
                }
            }
        }

        return Find(types, phase);
    }

    /// <summary>Every valid hook of the given phase declared on the given types, in a stable order (by class, then method name).</summary>
    public static IReadOnlyList<MethodInfo> Find(IEnumerable<Type> types, StartHookPhase phase)
    {
        var found = new List<MethodInfo>();
        const BindingFlags Flags = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(Flags))
            {
                var mark = method.GetCustomAttribute<StartHookAttribute>();
                if (mark is null || mark.Phase != phase)
                {
                    continue;
                }

                if (!method.IsStatic || method.GetParameters().Length != 0 || method.ContainsGenericParameters)
                {
                    Log.Error($"Start hook {Describe(method)} is skipped: a start hook is a static method without parameters");
                    continue;
                }

                found.Add(method);
            }
        }

        found.Sort(static (a, b) =>
        {
            int byType = string.CompareOrdinal(a.DeclaringType?.FullName, b.DeclaringType?.FullName);
            return byType != 0 ? byType : string.CompareOrdinal(a.Name, b.Name);
        });
        return found;
    }

    /// <summary>Runs the hooks one after another; returns how many ran without throwing.</summary>
    public static int Run(IReadOnlyList<MethodInfo> hooks)
    {
        int ok = 0;
        foreach (var hook in hooks)
        {
            try
            {
                hook.Invoke(null, null);
                ok++;
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                Log.Exception(ex.InnerException, "start hook " + Describe(hook));
            }
            catch (Exception ex) when (ex is MemberAccessException or InvalidOperationException or NotSupportedException)
            {
                Log.Exception(ex, "start hook " + Describe(hook));
            }
        }

        return ok;
    }

    /// <summary>Finds and runs the hooks of one phase.</summary>
    public static int Run(IEnumerable<Assembly> assemblies, StartHookPhase phase) => Run(Find(assemblies, phase));

    private static string Describe(MethodInfo method) => (method.DeclaringType?.FullName ?? "?") + "." + method.Name;
}
