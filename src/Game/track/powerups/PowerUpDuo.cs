using Fletchline.Engine;

/// <summary>
/// A pair of gates across the track: each gate is either a placeholder that the factory fills or the
/// plain fire-rate gate. <see cref="index"/> 1 or 2 marks the first or second pair of a level, which
/// the factory keeps from offering clashing kinds.
/// </summary>
public class PowerUpDuo : Component
{
    public enum PowerupPrefabType
    {
        RANDOMIZER = 0,
        FIRERATE = 1,
    }

    public int index;
    public float xValue = 3f;
    public List<float> zOffsets = new();
    public PowerupPrefabType type1 = PowerupPrefabType.RANDOMIZER;
    public PowerupPrefabType type2 = PowerupPrefabType.FIRERATE;

    [NonContent]
    public Transform? gate1;

    [NonContent]
    public Transform? gate2;

    public SwitchGateTrigger? switchGateTrigger;
    public bool overridePool;
    public List<PowerUpSingle.PowerUpType> overridenPool = new();

    protected override void OnStart()
    {
        var factory = Singleton<PowerUpController>.I;
        if (factory == null)
        {
            Log.Warning($"PowerUpDuo '{Name}': no PowerUpController in the scene; no gates placed");
            return;
        }

        var (first, second) = PowerUpDuoPlacement.Places(Transform.Position, xValue, zOffsets);
        gate1 = PowerUpDuoPlacement.Create(this, TemplateFor(factory, type1), first, "gate 1");
        gate2 = PowerUpDuoPlacement.Create(this, TemplateFor(factory, type2), second, "gate 2");

        if (switchGateTrigger != null && gate1 != null && gate2 != null)
        {
            switchGateTrigger.SetGates(gate1, gate2);
        }
    }

    private SceneObject? TemplateFor(PowerUpController factory, PowerupPrefabType kind)
    {
        if (kind == PowerupPrefabType.FIRERATE)
        {
            return factory.fireRatePrefab;
        }

        return overridePool ? PowerUpDuoPlacement.FromPool(factory, overridenPool, this) : factory.powerUpRandomizerPrefab;
    }
}
