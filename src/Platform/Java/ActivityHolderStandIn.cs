/*
 * Provides the chain from holder class to activity to application: GetStatic hands out the
 * activity, and its Call hands out the application. Each object is created once with its owner, so
 * repeated lookups return the same instance.
 */
namespace Fletchline.Platform.Java;

/// <summary>The activity holder: "currentActivity" is the game's one activity, whose "getApplication" is the application.</summary>
internal sealed class ActivityHolderStandIn : JavaClassStandIn
{
    private readonly ActivityStandIn _activity = new();

    public ActivityHolderStandIn()
        : base(JavaBridge.ActivityHolderClass)
    {
    }

    /// <summary>
    /// The name must match exactly, case included; any other field raises the base class's
    /// JavaException.
    /// </summary>
    public override object? GetStatic(string field) => field == "currentActivity" ? _activity : base.GetStatic(field);

    private sealed class ActivityStandIn : JavaObjectStandIn
    {
        private readonly ApplicationStandIn _application = new();

        public ActivityStandIn()
            : base("android.app.Activity")
        {
        }

        public override object? Call(string method, object?[] args) => method == "getApplication" ? _application : base.Call(method, args);
    }

    private sealed class ApplicationStandIn : JavaObjectStandIn
    {
        public ApplicationStandIn()
            : base("android.app.Application")
        {
        }
    }
}
