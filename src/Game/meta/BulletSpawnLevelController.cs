using Fletchline.Engine;

/// <summary>
/// The merge grid's spawn steps: the level and price of the next bought arrow. Stand-in until the
/// merge grid's own steps are built: one step, never stepping up.
/// </summary>
public class BulletSpawnLevelController : Component
{
    private static BulletSpawnLevelController? instance;
    private static EngineRuntime? instanceRuntime;

    public List<BulletSpawnProfile> profiles = new() { new BulletSpawnProfile() };

    public static BulletSpawnLevelController? Instance =>
        instance != null && ReferenceEquals(instanceRuntime, EngineRuntime.Current) ? instance : null;

    protected override void OnCreate()
    {
        instance = this;
        instanceRuntime = EngineRuntime.Current;
    }

    public void BulletSpawned()
    {
    }

    public BulletSpawnProfile GetCurrentSpawnProfile() => profiles.Count > 0 && profiles[0] != null ? profiles[0] : new BulletSpawnProfile();

    public sealed class BulletSpawnProfile
    {
        public int spawnLevel = 1;
        public int spawnPrice = 100;
        public int neededForStepUp = 32;
    }
}
