using Fletchline.Engine;

/// <summary>Spawns pooled objects (bursts, pops) by preset, in list order.</summary>
public sealed class EffectModuleSpawnObject : EffectModule
{
    public List<SpawnObjectModulePreset> objectsToSpawn = new();

    public override void ActivateModule()
    {
        if (objectsToSpawn is null)
        {
            return;
        }

        for (int k = 0; k < objectsToSpawn.Count; k++)
        {
            objectsToSpawn[k]?.Spawn();
        }
    }
}
