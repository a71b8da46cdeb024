using Fletchline.Engine;

/// <summary>Shows one of its objects, chosen at random on its first frame, and hides the others.</summary>
public sealed class RandomActivator : Component
{
    public List<SceneObject?> randomizedChildObjects = new();

    protected override void OnStart()
    {
        var list = randomizedChildObjects;
        if (list is null)
        {
            return;
        }

        int present = 0;
        for (int k = 0; k < list.Count; k++)
        {
            if (list[k] != null)
            {
                present++;
            }
        }

        if (present == 0)
        {
            return;
        }

        // Uniform over the present entries: the n-th present one for a draw in [0, present).
        int pick = Rand.Range(0, present);
        for (int k = 0; k < list.Count; k++)
        {
            var entry = list[k];
            if (entry == null)
            {
                continue;
            }

            entry.SetActive(pick == 0);
            pick--;
        }
    }
}
