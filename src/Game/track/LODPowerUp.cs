/*
 * Switches between detail objects: LoadLevel turns the object of each entry off, then the chosen
 * one on, and does nothing if that level is already current.
 */
using Fletchline.Engine;

public class LODPowerUp : Component
{
    public List<LODLevel> lodLevels = new();

    [NonContent]
    public int currentLevel = -1;

    [NonContent]
    public bool active = true;

    public void LoadLevel(int level)
    {
        if (level == currentLevel)
        {
            return;
        }

        // Stored before the range check, so level 3 of three entries becomes current yet leaves
        // the objects as they were.
        currentLevel = level;
        if (level < 0 || level >= lodLevels.Count)
        {
            return;
        }

        for (int k = 0; k < lodLevels.Count; k++)
        {
            lodLevels[k].obj?.SetActive(false);
        }

        lodLevels[level].obj?.SetActive(true);
    }

    public void Activate() => active = true;

    public void Deactivate() => active = false;

    public sealed class LODLevel
    {
        public SceneObject? obj;
        public float maxDistance;
    }
}
