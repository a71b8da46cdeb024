using Fletchline.Engine;

/// <summary>The handle by which a hex field sets up a cell it has just laid out.</summary>
public class SpawnableHex : Component
{
    public PowerUpHex? powerUpHex;

    [NonContent]
    public HexGroupCreator? hexGroupCreator;

    public void SetHexGroup(HexGroupCreator creator)
    {
        hexGroupCreator = creator;
        if (powerUpHex != null)
        {
            powerUpHex.SetHexGroup(creator);
        }
    }

    public void SetHealth(int health)
    {
        if (powerUpHex != null)
        {
            powerUpHex.SetCustomHealth(health);
        }
    }
}
