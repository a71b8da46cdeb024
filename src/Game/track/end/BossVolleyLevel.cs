using Fletchline.Engine;

/// <summary>
/// Marks a level whose climax is fought with the boss volley: from the moment the level is built the
/// shooter's volley mode is on (the game scene is built again for every level, so the next level
/// starts without it).
/// </summary>
public class BossVolleyLevel : Component
{
    public bool volley = true;

    protected override void OnCreate()
    {
        if (Singleton<PlayerShooter>.I is { } shooter)
        {
            shooter.multipleBossActive = volley;
        }
    }
}
