using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// Shared placement of a gate pair: two gates side by side across the track at world x = ±xValue,
/// one of them moved forward by a random offset, and which gate stands left decided by a coin.
/// </summary>
internal static class PowerUpDuoPlacement
{
    /// <summary>Where the two gates stand: gate1's place first.</summary>
    public static (Vector3 First, Vector3 Second) Places(Vector3 origin, float xValue, List<float> zOffsets)
    {
        float off = zOffsets.Count > 0 ? zOffsets[Rand.Range(0, zOffsets.Count)] : 0f;
        bool firstOnPlus = Rand.Range(0, 2) == 1;
        bool plusMovesForward = Rand.Range(0, 2) == 1;

        // Tracks run along world +z centred on x = 0, so the pair's places are absolute x values.
        var plus = new Vector3(xValue, origin.Y, origin.Z + (plusMovesForward ? off : 0f));
        var minus = new Vector3(-xValue, origin.Y, origin.Z + (plusMovesForward ? 0f : off));
        return firstOnPlus ? (plus, minus) : (minus, plus);
    }

    /// <summary>Creates the gate as a child of the pair, or logs and returns none when there is no template.</summary>
    public static Transform? Create(Component owner, SceneObject? template, Vector3 position, string which)
    {
        if (template == null)
        {
            Log.Warning($"{owner.GetType().Name} '{owner.Name}': no template for {which}; that gate is left out");
            return null;
        }

        return EngineObject.Instantiate(template, position, owner.Transform.Rotation, owner.Transform).Transform;
    }

    /// <summary>Template of the first step of a uniformly drawn kind of the pool, or the placeholder when that fails.</summary>
    public static SceneObject? FromPool(PowerUpController factory, List<PowerUpSingle.PowerUpType> pool, Component owner)
    {
        if (pool.Count == 0)
        {
            Log.Warning($"{owner.GetType().Name} '{owner.Name}': the override pool is empty; using the placeholder");
            return factory.powerUpRandomizerPrefab;
        }

        return FromType(factory, pool[Rand.Range(0, pool.Count)], owner);
    }

    public static SceneObject? FromType(PowerUpController factory, PowerUpSingle.PowerUpType type, Component owner)
    {
        var template = factory.GetPrefabWithEnum(type);
        if (template == null)
        {
            Log.Warning($"{owner.GetType().Name} '{owner.Name}': no power-up step of kind {type}; using the placeholder");
            return factory.powerUpRandomizerPrefab;
        }

        return template;
    }
}
