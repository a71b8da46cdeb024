/*
 * Dispatches static calls by method name and argument count, and writes each match as an analytics
 * line, except the version query, which only returns a constant. In the recorded calls args[0] is
 * the instance name, added to the line only when it is not null. Less frequent calls build a fresh
 * argument list through Write or Instance, while logEvent and setAbProperties share one list under
 * a lock.
 */
using Fletchline.Platform.Java;

namespace Fletchline.Platform.Analytics;

/// <summary>
/// The PelmarAnalytics plugin's Java class on the desktop: every static call it knows becomes one
/// analytics line under the plugin's method name. "init" records the user id masked and the API key
/// only as set or empty; "logEvent" records its properties' JSON text as given (a string or a <see cref="JavaText"/>).
/// </summary>
internal sealed class PelmarAnalyticsPluginStandIn : JavaClassStandIn
{
    public const string Name = "com.pelmaranalytics.client.plugins.PelmarAnalyticsPlugin";
    public const string ServiceName = "PelmarAnalytics";
    public const string LibraryVersion = "1.8.1";

    /// <summary>
    /// Holds at most two entries, "instance" and "outOfSession", so it never outgrows its capacity.
    /// It is also its own lock object and must be touched only inside that lock.
    /// </summary>
    private readonly List<KeyValuePair<string, object?>> _eventExtra = new(2);

    public PelmarAnalyticsPluginStandIn()
        : base(Name)
    {
    }

    public override object? CallStatic(string method, object?[] args)
    {
        // Both name and count must match: "init" with three arguments falls to the default case
        // and raises the base class's JavaException.
        switch (method)
        {
            case "init" when args.Length == 4:
                // A key or user id that is not a string becomes null through "as" before it is
                // masked.
                Write(method, null, args[0], ("apiKey", AnalyticsRecord.Mask(args[2] as string)), ("userId", AnalyticsRecord.Mask(args[3] as string)));
                return null;
            case "enableForegroundTracking" when args.Length == 2:
            case "clearAbProperties" when args.Length == 1:
            case "enableCoppaControl" when args.Length == 1:
            case "disableCoppaControl" when args.Length == 1:
                Write(method, null, args[0]);
                return null;
            case "setDebug" when args.Length == 2:
                Write(method, null, args[0], ("isDebug", args[1]));
                return null;
            case "setServer" when args.Length == 2:
                Write(method, null, args[0], ("server", args[1]));
                return null;
            case "setLibraryName" when args.Length == 2:
                Write(method, null, args[0], ("libraryName", args[1]));
                return null;
            case "setMinTimeBetweenSessionsMillis" when args.Length == 2:
                Write(method, null, args[0], ("millis", args[1]));
                return null;
            case "setTrackingOptions" when args.Length == 2:
                // The options text is already JSON, so it is passed as the properties with
                // propertiesAreJson set, not as a named argument.
                AnalyticsRecord.Write(ServiceName, method, null, args[1] as string, propertiesAreJson: true, Instance(args[0]));
                return null;
            // The count decides what is recorded: two arguments give only a name, three add the
            // properties from args[2], four add "outOfSession". So logEvent with (null, "x", "{}",
            // true) writes name x, properties {} and outOfSession true, with no instance.
            case "logEvent" when args.Length is >= 2 and <= 4:
            case "setAbProperties" when args.Length == 3:
                // Every event comes here: one list of further arguments serves them all.
                lock (_eventExtra)
                {
                    var extra = _eventExtra;
                    extra.Clear();
                    if (args[0] is not null)
                    {
                        extra.Add(new("instance", args[0]));
                    }

                    if (args.Length == 4)
                    {
                        extra.Add(new("outOfSession", args[3]));
                    }

                    // A JavaText hands over its span directly, so no string is made of it here;
                    // any other value is taken as a string, or as null if it is not one.
                    if (args.Length >= 3 && args[2] is JavaText text)
                    {
                        AnalyticsRecord.Write(ServiceName, method, args[1] as string, text.Span, extra);
                    }
                    else if (args.Length >= 3)
                    {
                        AnalyticsRecord.Write(ServiceName, method, args[1] as string, args[2] as string, propertiesAreJson: true, extra);
                    }
                    else
                    {
                        AnalyticsRecord.Write(ServiceName, method, args[1] as string, arguments: extra);
                    }

                    // Drops the references to the caller's values, which relies on the record
                    // being done with the list once Write returns.
                    extra.Clear();
                }

                return null;
            case "getLibraryVersion" when args.Length == 1:
                return LibraryVersion;
            default:
                return base.CallStatic(method, args);
        }
    }

    /// <summary>
    /// Returns a new list each time, so Write can append to it without affecting another call.
    /// </summary>
    private static List<KeyValuePair<string, object?>> Instance(object? instanceName)
    {
        var list = new List<KeyValuePair<string, object?>>();
        if (instanceName is not null)
        {
            list.Add(new("instance", instanceName));
        }

        return list;
    }

    private static void Write(string method, string? eventName, object? instanceName, params (string Name, object? Value)[] arguments)
    {
        var list = Instance(instanceName);
        foreach (var (name, value) in arguments)
        {
            list.Add(new(name, value));
        }

        AnalyticsRecord.Write(ServiceName, method, eventName, arguments: list);
    }
}
