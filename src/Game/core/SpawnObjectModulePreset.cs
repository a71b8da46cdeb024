using System.Numerics;
using Fletchline.Engine;

/// <summary>One pooled object to spawn at a point, optionally turned, parented and scaled.</summary>
public sealed class SpawnObjectModulePreset
{
    public ObjectPooler.ObjectType poolType;
    public Transform? spawnPosTarget;
    public Transform? spawnRotTarget;
    public Transform? spawnParent;
    public bool scaleMultiplierActive;
    public float scaleMultiplier = 1f;

    /// <summary>The spawned object, or none when the pool gives none or the spawn point is unset.</summary>
    public SceneObject? Spawn()
    {
        if (spawnPosTarget == null)
        {
            Log.Once($"fx-spawn-pos:{poolType}", LogLevel.Warning, $"SpawnObjectModulePreset ({poolType}): spawnPosTarget is not set; nothing is spawned");
            return null;
        }

        var rotation = spawnRotTarget != null ? spawnRotTarget.Rotation : Quaternion.Identity;
        var spawned = ObjectPooler.SpawnFromPool(poolType, spawnPosTarget.Position, rotation, spawnParent != null ? spawnParent : null);
        if (spawned != null && scaleMultiplierActive)
        {
            spawned.Transform.LocalScale *= scaleMultiplier;
        }

        return spawned;
    }
}
