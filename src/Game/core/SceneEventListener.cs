/*
 * Turns a method name held as scene data into a delegate and keeps it, so the search by name is
 * not repeated on each call. Ready can bind ahead of time but is optional: Invoke binds when
 * nothing is bound yet, or when target, method or argument differ from those of the last binding.
 * Both go through Bind, which returns null when no method fits. An exception from the called
 * method passes out of Invoke to SceneEvent, which logs it and goes on with the next listener.
 */
using System.Reflection;
using Fletchline.Engine;

/// <summary>
/// One listener of a <see cref="SceneEvent"/>: a public method, by name, on a referenced component
/// or scene object, with an optional constant argument. The method is looked up once.
/// </summary>
public sealed class SceneEventListener
{
    public EngineObject? target;
    public string method = "";
    public SceneEventArgument argument;
    public float floatArgument;
    public int intArgument;
    public bool boolArgument;
    public string? stringArgument;
    public EngineObject? objectArgument;

    /// <summary>
    /// The delegate and the three values it was made from. They are written together, so a
    /// difference from the public fields tells Invoke that the delegate is stale.
    /// </summary>
    private Delegate? _bound;
    private EngineObject? _boundTarget;
    private string? _boundMethod;
    private SceneEventArgument _boundArgument;

    /// <summary>
    /// Looks the method up now, ahead of the first call (the lookup is reflection, and the first call
    /// may come in the middle of play). A method not found is reported at the call, as it would be.
    /// </summary>
    internal void Ready()
    {
        if (_bound is not null || target == null || string.IsNullOrEmpty(method))
        {
            return;
        }

        var bound = Bind(target, method, argument);
        // Only a found method is stored. A miss leaves the cache empty, so Invoke searches again
        // and logs the warning.
        if (bound is not null)
        {
            _bound = bound;
            _boundTarget = target;
            _boundMethod = method;
            _boundArgument = argument;
        }
    }

    internal void Invoke()
    {
        if (target == null || string.IsNullOrEmpty(method))
        {
            return;
        }

        if (_bound is null || !ReferenceEquals(_boundTarget, target) || _boundMethod != method || _boundArgument != argument)
        {
            _bound = Bind(target, method, argument);
            _boundTarget = target;
            _boundMethod = method;
            _boundArgument = argument;
            if (_bound is null)
            {
                Log.Once($"scene-event:{target.InstanceId}:{method}:{argument}", LogLevel.Warning, $"Scene event: '{target.Name}' ({target.GetType().Name}) has no public method {method} taking {Describe(argument)}");
            }
        }

        // The constant is read from its field at each call, so changing floatArgument from 1 to 2
        // needs no new binding. A null delegate matches no case and nothing runs.
        switch (_bound)
        {
            case Action a: a(); break;
            case Action<float> f: f(floatArgument); break;
            case Action<int> i: i(intArgument); break;
            case Action<bool> b: b(boolArgument); break;
            case Action<string?> s: s(stringArgument); break;
            case Action<EngineObject?> o: o(objectArgument); break;
        }
    }

    private static Delegate? Bind(EngineObject target, string name, SceneEventArgument argument)
    {
        var parameter = argument switch
        {
            SceneEventArgument.Float => typeof(float),
            SceneEventArgument.Int => typeof(int),
            SceneEventArgument.Bool => typeof(bool),
            SceneEventArgument.String => typeof(string),
            SceneEventArgument.Object => null,
            _ => null,
        };

        foreach (var m in target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition)
            {
                continue;
            }

            var ps = m.GetParameters();
            if (argument == SceneEventArgument.None && ps.Length == 0)
            {
                return Delegate.CreateDelegate(typeof(Action), target, m);
            }

            if (ps.Length != 1)
            {
                continue;
            }

            var pt = ps[0].ParameterType;
            if (argument == SceneEventArgument.Object && typeof(EngineObject).IsAssignableFrom(pt))
            {
                // The parameter may be a type derived from EngineObject, which an Action of
                // EngineObject cannot bind to directly, so this wrapper calls through reflection.
                // Null is passed on; an object of an unrelated type is dropped without a call.
                return (Action<EngineObject?>)(o =>
                {
                    if (o is null || pt.IsInstanceOfType(o))
                    {
                        m.Invoke(target, new object?[] { o });
                    }
                });
            }

            // The type must match exactly, with no widening: an Int argument finds a method taking
            // int but passes over an overload taking float.
            if (parameter is not null && pt == parameter)
            {
                var kind = argument switch
                {
                    SceneEventArgument.Float => typeof(Action<float>),
                    SceneEventArgument.Int => typeof(Action<int>),
                    SceneEventArgument.Bool => typeof(Action<bool>),
                    _ => typeof(Action<string?>),
                };
                return Delegate.CreateDelegate(kind, target, m);
            }
        }

        return null;
    }

    private static string Describe(SceneEventArgument argument) => argument == SceneEventArgument.None ? "no argument" : $"one {argument} argument";
}
