using Fletchline.Engine;

/// <summary>
/// A pair of gates of the same sort across the track: two placeholders, or, with an override pool,
/// two different kinds drawn from it.
/// </summary>
public class PowerUpDuoSame : Component
{
    public float xValue = 3f;
    public List<float> zOffsets = new();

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
            Log.Warning($"PowerUpDuoSame '{Name}': no PowerUpController in the scene; no gates placed");
            return;
        }

        var (first, second) = PowerUpDuoPlacement.Places(Transform.Position, xValue, zOffsets);
        SceneObject? t1 = factory.powerUpRandomizerPrefab;
        SceneObject? t2 = factory.powerUpRandomizerPrefab;
        if (overridePool)
        {
            // Draw without replacement so the two gates differ; the authored list stays as it is.
            var pool = new List<PowerUpSingle.PowerUpType>(overridenPool);
            if (pool.Count < 2)
            {
                Log.Warning($"PowerUpDuoSame '{Name}': the override pool needs two kinds, it has {pool.Count}; placeholders fill the rest");
            }

            if (pool.Count > 0)
            {
                int k = Rand.Range(0, pool.Count);
                t1 = PowerUpDuoPlacement.FromType(factory, pool[k], this);
                pool.RemoveAt(k);
            }

            if (pool.Count > 0)
            {
                t2 = PowerUpDuoPlacement.FromType(factory, pool[Rand.Range(0, pool.Count)], this);
            }
        }

        gate1 = PowerUpDuoPlacement.Create(this, t1, first, "gate 1");
        gate2 = PowerUpDuoPlacement.Create(this, t2, second, "gate 2");

        if (switchGateTrigger != null && gate1 != null && gate2 != null)
        {
            switchGateTrigger.SetGates(gate1, gate2);
        }
    }
}
