using System.Reflection;
using System.Runtime.CompilerServices;
using Fletchline.Engine;

namespace Fletchline.Desktop;

/// <summary>
/// Compiles the physics library's code on a background thread while the window opens and the loading
/// scene runs, so the first contacts of a run do not compile it on the game's thread: the first arrow
/// to reach something, the first body pressed into another (contact search, sweeps, the penetration
/// solver, manifolds), each 10-40 ms of compiling in the frame it first happens. Preparing a method
/// compiles what its first call would have compiled, and nothing of the library runs: no body or
/// shape is made (their ids order contacts) and no type's initializer is started here (the methods that
/// would start one are left to their first call). Generic methods are prepared for reference types,
/// whose compiled code every reference type shares.
/// </summary>
internal static class PhysicsCodeWarmup
{
    private const string LibraryName = "Jitter2";
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private static int _started;

    /// <summary>Starts the compiling once per process; returns at once.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0)
        {
            return;
        }

        var thread = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "physics code warm-up" };
        thread.Start();
    }

    /// <summary>Prepares every method of the library it can; returns how many.</summary>
    internal static int Run(Assembly library)
    {
        Type[] types;
        try
        {
            types = library.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = Array.FindAll(ex.Types, t => t is not null)!;
        }

        var candidates = Array.FindAll(types, t => t.IsClass && !t.ContainsGenericParameters);
        int prepared = 0;
        foreach (var type in types)
        {
            if (type.IsInterface || type.ContainsGenericParameters)
            {
                continue;
            }

            // A static method of a type with an exact-time initializer would start that initializer here.
            bool staticsStartInitializer = type.TypeInitializer is not null && (type.Attributes & TypeAttributes.BeforeFieldInit) == 0;
            foreach (var method in type.GetMethods(Declared))
            {
                if (method.IsAbstract || (staticsStartInitializer && method.IsStatic) || !HasBody(method))
                {
                    continue;
                }

                prepared += Prepare(method, candidates) ? 1 : 0;
            }

            foreach (var ctor in type.GetConstructors(Declared))
            {
                if (ctor.IsStatic || staticsStartInitializer || !HasBody(ctor))
                {
                    continue;
                }

                prepared += Prepare(ctor, candidates) ? 1 : 0;
            }
        }

        return prepared;
    }

    private static void Run()
    {
        try
        {
            var name = Array.Find(typeof(PhysicsWorld).Assembly.GetReferencedAssemblies(), a => a.Name == LibraryName);
            if (name is not null)
            {
                Run(Assembly.Load(name));
            }
        }
        catch (Exception ex)
        {
            // Only a warm-up: the game compiles what it needs as it goes.
            Log.Once("physics-code-warmup", LogLevel.Debug, $"The physics code warm-up stopped: {ex.Message}");
        }
    }

    private static bool HasBody(MethodBase method) =>
        (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0
        && (method.Attributes & MethodAttributes.PinvokeImpl) == 0;

    private static bool Prepare(MethodBase method, Type[] candidates)
    {
        try
        {
            if (!method.IsGenericMethodDefinition)
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                return true;
            }

            var parameters = method.GetGenericArguments();
            var handles = new RuntimeTypeHandle[parameters.Length];
            for (int i = 0; i < parameters.Length; i++)
            {
                if (ReferenceTypeFor(parameters[i], candidates) is not { } argument)
                {
                    return false;
                }

                handles[i] = argument.TypeHandle;
            }

            RuntimeHelpers.PrepareMethod(method.MethodHandle, handles);
            return true;
        }
        catch (Exception)
        {
            // Some methods cannot be prepared ahead (an instantiation the constraints refuse); their first call compiles them.
            return false;
        }
    }

    /// <summary>A reference type that meets a generic parameter's constraints, or null when none is at hand.</summary>
    private static Type? ReferenceTypeFor(Type parameter, Type[] candidates)
    {
        var attributes = parameter.GenericParameterAttributes;
        if ((attributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0)
        {
            return null;
        }

        var constraints = parameter.GetGenericParameterConstraints();
        if (constraints.Length == 0)
        {
            return typeof(object);
        }

        if (Array.Exists(constraints, c => c.ContainsGenericParameters))
        {
            return null;
        }

        bool needsConstructor = (attributes & GenericParameterAttributes.DefaultConstructorConstraint) != 0;
        foreach (var type in candidates)
        {
            if ((!needsConstructor || (!type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null))
                && Array.TrueForAll(constraints, c => c.IsAssignableFrom(type)))
            {
                return type;
            }
        }

        return null;
    }
}
