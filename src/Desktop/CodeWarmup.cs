using System.Reflection;
using System.Runtime.CompilerServices;
using Fletchline.Engine;

namespace Fletchline.Desktop;

/// <summary>
/// Compiles the physics library's and the game's own code on a background thread while the window opens
/// and the player is on the first screens, so a run's first uses do not compile it on the game's thread:
/// the first arrow to reach something, the first body pressed into another (contact search, sweeps, the
/// penetration solver), the bow's first nock and shot, the first push-back, the first interaction effect,
/// each 5-50 ms of compiling in the frame it first happens (over half a second in a first level's run).
/// In the game as `run.sh` builds it, most of that code was compiled ahead of time and preparing it only
/// looks it up; what is left to compile is the framework's generic code over the game's own value types.
/// Preparing a method compiles what its first call would have compiled, and nothing of it runs: no body,
/// shape or scene object is made (their ids order contacts and updates) and no type's exact-time
/// initializer is started here (the methods that would start one are left to their first call). A
/// relaxed initializer may run on this thread when a method using it is compiled; those of the engine
/// and the game only fill tables (names, hashes, comparers), so when they run does not matter. Generic
/// methods are prepared for reference types, whose compiled code every reference type shares.
/// </summary>
internal static class CodeWarmup
{
    private const string PhysicsLibraryName = "Jitter2";
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private static int _started;

    /// <summary>Starts the compiling once per process; returns at once.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0)
        {
            return;
        }

        var thread = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        thread.Start();
    }

    /// <summary>
    /// The libraries in the order a session first needs them: the physics library (the merge screen's
    /// first drops and the run's first contacts), then the engine, the game and the platform stand-ins.
    /// </summary>
    internal static List<Assembly> Libraries()
    {
        string[] order = [PhysicsLibraryName, "Fletchline.Engine", "Fletchline.Game", "Fletchline.Platform"];
        var found = new Assembly?[order.Length];
        var pending = new Queue<Assembly>();
        pending.Enqueue(typeof(CodeWarmup).Assembly);

        // The game is loaded by name (the content names its types), not referenced.
        foreach (var game in GameSetup.GameAssemblies())
        {
            int at = Array.IndexOf(order, game.GetName().Name);
            if (at >= 0)
            {
                found[at] = game;
                pending.Enqueue(game);
            }
        }

        while (pending.Count > 0)
        {
            foreach (var name in pending.Dequeue().GetReferencedAssemblies())
            {
                int at = Array.IndexOf(order, name.Name);
                if (at >= 0 && found[at] is null)
                {
                    found[at] = Assembly.Load(name);
                    pending.Enqueue(found[at]!);
                }
            }
        }

        var libraries = new List<Assembly>();
        foreach (var library in found)
        {
            if (library is not null)
            {
                libraries.Add(library);
            }
        }

        return libraries;
    }

    /// <summary>
    /// Prepares every method of the library it can, then those of the generic types over value types it
    /// names (see <see cref="ValueTypeInstantiations"/>); returns how many.
    /// </summary>
    internal static int Run(Assembly library) => Run(TypesOf(library));

    /// <summary>Prepares the methods of these types and of the generic types over value types they name; returns how many.</summary>
    internal static int Run(Type[] types)
    {
        var candidates = Array.FindAll(types, t => t.IsClass && !t.ContainsGenericParameters);
        int prepared = 0;
        foreach (var type in types)
        {
            prepared += PrepareType(type, candidates);
        }

        foreach (var type in ValueTypeInstantiations(types))
        {
            prepared += PrepareType(type, candidates);
        }

        return prepared;
    }

    /// <summary>
    /// The constructed generic types with a value type among their arguments that these types name in
    /// their fields, base types, interfaces and method signatures (inside arrays and other generic
    /// arguments too), with the generic types nested in each (a dictionary's enumerators and collections).
    /// Code compiled ahead of time leaves these out: a framework collection's code over the game's own
    /// structs and enums is only ever compiled at its first call (a dictionary keyed by an enum, a list
    /// of structs), half a millisecond a method in the frame that first fills or reads it.
    /// </summary>
    internal static List<Type> ValueTypeInstantiations(Type[] types)
    {
        var found = new HashSet<Type>();
        var order = new List<Type>();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters)
            {
                continue;
            }

            Collect(type.BaseType, found, order);
            foreach (var implemented in type.GetInterfaces())
            {
                Collect(implemented, found, order);
            }

            foreach (var field in type.GetFields(Declared))
            {
                Collect(field.FieldType, found, order);
            }

            foreach (var method in type.GetMethods(Declared))
            {
                CollectSignature(method, found, order);
                Collect(method.ReturnType, found, order);
            }

            foreach (var ctor in type.GetConstructors(Declared))
            {
                CollectSignature(ctor, found, order);
            }
        }

        return order;
    }

    private static void CollectSignature(MethodBase method, HashSet<Type> found, List<Type> order)
    {
        foreach (var parameter in method.GetParameters())
        {
            Collect(parameter.ParameterType, found, order);
        }
    }

    private static void Collect(Type? type, HashSet<Type> found, List<Type> order)
    {
        while (type is { HasElementType: true })
        {
            type = type.GetElementType();
        }

        if (type is null || !type.IsConstructedGenericType || type.ContainsGenericParameters)
        {
            return;
        }

        var arguments = type.GetGenericArguments();
        foreach (var argument in arguments)
        {
            Collect(argument, found, order);
        }

        if (!Array.Exists(arguments, a => a.IsValueType) || !found.Add(type))
        {
            return;
        }

        order.Add(type);
        foreach (var nested in type.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == arguments.Length)
            {
                try
                {
                    var closed = nested.MakeGenericType(arguments);
                    if (found.Add(closed))
                    {
                        order.Add(closed);
                    }
                }
                catch (ArgumentException)
                {
                    // A nested type whose constraints these arguments do not meet.
                }
            }
        }
    }

    private static Type[] TypesOf(Assembly library)
    {
        try
        {
            return library.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return Array.FindAll(ex.Types, t => t is not null)!;
        }
    }

    /// <summary>Prepares the methods and constructors the type declares; returns how many.</summary>
    private static int PrepareType(Type type, Type[] candidates)
    {
        if (type.IsInterface || type.ContainsGenericParameters)
        {
            return 0;
        }

        // A static method of a type with an exact-time initializer would start that initializer here.
        bool staticsStartInitializer = type.TypeInitializer is not null && (type.Attributes & TypeAttributes.BeforeFieldInit) == 0;
        var instantiation = type.IsConstructedGenericType ? Array.ConvertAll(type.GetGenericArguments(), a => a.TypeHandle) : null;
        int prepared = 0;
        foreach (var method in type.GetMethods(Declared))
        {
            if (method.IsAbstract || (staticsStartInitializer && method.IsStatic) || !HasBody(method))
            {
                continue;
            }

            prepared += Prepare(method, candidates, instantiation) ? 1 : 0;
        }

        // A relaxed initializer is compiled here too; compiling it does not run it.
        foreach (var ctor in type.GetConstructors(Declared))
        {
            if (staticsStartInitializer || !HasBody(ctor))
            {
                continue;
            }

            prepared += Prepare(ctor, candidates, instantiation) ? 1 : 0;
        }

        return prepared;
    }

    private static void Run()
    {
        try
        {
            foreach (var library in Libraries())
            {
                Run(library);
            }
        }
        catch (Exception ex)
        {
            // Only a warm-up: the game compiles what it needs as it goes.
            Log.Once("code-warmup", LogLevel.Debug, $"The code warm-up stopped: {ex.Message}");
        }
    }

    private static bool HasBody(MethodBase method) =>
        (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0
        && (method.Attributes & MethodAttributes.PinvokeImpl) == 0;

    /// <summary>
    /// Prepares one method; <paramref name="instantiation"/> is the arguments of its constructed generic
    /// type, or null.
    /// </summary>
    private static bool Prepare(MethodBase method, Type[] candidates, RuntimeTypeHandle[]? instantiation)
    {
        try
        {
            if (instantiation is not null)
            {
                // Generic methods of a generic type are left to their first call.
                if (method.IsGenericMethodDefinition)
                {
                    return false;
                }

                RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                return true;
            }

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
