namespace VantorSDK.Module.Analytics;

/// <summary>The game's current values (a currency's balance, say) by name, read anew for every heartbeat.</summary>
public sealed class HeartbeatCurrentValues : Dictionary<string, Func<float>>
{
    /// <summary>
    /// Adds the function under the name. A name given twice keeps the newer function, with a warning:
    /// the game registers its values from scenes that load again, and a throw there would stop the scene.
    /// </summary>
    public void Register(string name, Func<float> value)
    {
        if (ContainsKey(name))
        {
            Vantor.Logger.LogWarning("Heartbeat value \"" + name + "\" was already registered; the newer function replaces it", null);
        }

        this[name] = value;
    }
}
