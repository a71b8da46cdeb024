using Fletchline.Engine;
using VantorSDK.Module.Core;

namespace VantorSDK;

/// <summary>Which Firebase modules are active; Analytics always is.</summary>
public sealed class FirebaseSettings
{
    private static readonly RuntimeEvent<Action> Updated = new();

    [ContentField]
    private FirebaseModule _activeModules = FirebaseModule.Analytics;

    public static event Action? ActiveModulesUpdated
    {
        add => Updated.Add(value);
        remove => Updated.Remove(value);
    }

    /// <summary>The active modules; setting adds Analytics to the given set and raises <see cref="ActiveModulesUpdated"/> when the result differs.</summary>
    public FirebaseModule ActiveModules
    {
        get => _activeModules;
        set
        {
            var next = value | FirebaseModule.Analytics;
            if (next == _activeModules)
            {
                return;
            }

            _activeModules = next;
            Updated.Raise(static h => h(), "a Firebase settings listener");
        }
    }

    /// <summary>The analytics section's Firebase switch of the running game's settings.</summary>
    public static bool IsFirebaseEnabled => Vantor.Settings?.AnalyticsSettings.IsFirebaseEnabled ?? false;

    public bool IsModuleActive(FirebaseModule module) => IsFirebaseEnabled && (_activeModules & module) == module;
}
