using System.Globalization;
using Fletchline.Engine;

namespace Fletchline.Platform.Java;

/// <summary>
/// The desktop's side of the platform's Java bridge: the stand-in classes that <see cref="JavaClass"/>
/// and <see cref="JavaObject"/> reach by name, kept per runtime. These are always there: the activity
/// holder (<see cref="ActivityHolderClass"/>, whose static field "currentActivity" is the running
/// activity), the application-state listener "com.ridovudav.apputility.AppStateListener", which
/// reports the window's focus to its callback, the PelmarAnalytics plugin and the device-data plugin
/// "com.ridovudav.analytics.AndroidUserData" (both in Analytics/). Other stand-ins register themselves with
/// <see cref="Register"/>. Stand-ins that answer later do so with <see cref="After"/>, on the engine's
/// unscaled clock, so a headless run answers on the same frames every time.
/// </summary>
public static class JavaBridge
{
    /// <summary>The engine's activity holder, whose static field "currentActivity" gives the current activity.</summary>
    public const string ActivityHolderClass = "fletchline.platform.ActivityHolder";

    private static readonly RuntimeLocal<Dictionary<string, JavaClassStandIn>> Classes = new();

    /// <summary>Adds (or replaces) the stand-in for its class in the current runtime.</summary>
    public static void Register(JavaClassStandIn standIn)
    {
        ArgumentNullException.ThrowIfNull(standIn);
        Table()[standIn.ClassName] = standIn;
    }

    /// <summary>The stand-in for the class, or null when the platform has no such class.</summary>
    public static JavaClassStandIn? FindClass(string className) => Table().TryGetValue(className, out var c) ? c : null;

    /// <summary>Calls <paramref name="call"/> on the main thread once <paramref name="seconds"/> of unscaled time have passed (at the start of a frame).</summary>
    public static void After(float seconds, Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        EngineRuntime.Require().Systems.GetOrAdd<StandInCalls>().Add(seconds, call);
    }

    internal static T? Convert<T>(object? value)
    {
        switch (value)
        {
            case null:
                return default;
            case T t:
                return t;
            case JavaObjectStandIn instance when typeof(T) == typeof(JavaObject):
                return (T)(object)new JavaObject(instance);
            case IConvertible when typeof(IConvertible).IsAssignableFrom(typeof(T)):
                return (T)System.Convert.ChangeType(value, typeof(T), CultureInfo.InvariantCulture);
            default:
                throw new JavaException($"java.lang.ClassCastException: {value.GetType().Name} is not a {typeof(T).Name}");
        }
    }

    private static Dictionary<string, JavaClassStandIn> Table() =>
        Classes.GetOrCreate(EngineRuntime.Require(), static () =>
        {
            var table = new Dictionary<string, JavaClassStandIn>(StringComparer.Ordinal);
            var holder = new ActivityHolderStandIn();
            table[holder.ClassName] = holder;
            var appState = new AppStateListenerStandIn();
            table[appState.ClassName] = appState;
            var pelmar = new Analytics.PelmarAnalyticsPluginStandIn();
            table[pelmar.ClassName] = pelmar;
            var userData = new Analytics.AndroidUserDataStandIn();
            table[userData.ClassName] = userData;
            return table;
        });
}
