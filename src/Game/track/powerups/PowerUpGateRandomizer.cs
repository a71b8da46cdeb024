using System.Collections;
using Fletchline.Engine;

/// <summary>
/// Gate placeholder: when it starts, asks the factory which gate template to become and creates that
/// gate in its place, as its child. A placeholder of a numbered pair waits until the level is fully
/// built, so the pair count covers every piece, and the second pair chooses after the first.
/// </summary>
public class PowerUpGateRandomizer : Component
{
    // The second pair chooses this long after the first, so the first pair's kind is known.
    private const float SecondPairDelay = 0.05f;

    // A level build takes a few frames per piece; a runner that is never bound must not hold the gate forever.
    private const int MaxBuildWaitFrames = 600;

    private readonly List<PowerUpDuo> pairBuffer = new();

    protected override void OnStart()
    {
        var duo = GetComponentInParent<PowerUpDuo>();
        if (duo == null)
        {
            Place(Singleton<PowerUpController>.I?.GetPowerUpPrefab());
            return;
        }

        StartRoutine(ChooseInPair(duo.index));
    }

    private IEnumerator ChooseInPair(int index)
    {
        int waited = 0;
        while (!LevelBuilt() && waited < MaxBuildWaitFrames)
        {
            waited++;
            yield return null;
        }

        if (waited >= MaxBuildWaitFrames)
        {
            Log.Warning($"PowerUpGateRandomizer '{Name}': the level did not finish building; choosing with the pairs found so far");
        }

        if (index == 2)
        {
            yield return new WaitSeconds(SecondPairDelay);
        }

        int total = CountPairs();
        Place(Singleton<PowerUpController>.I?.GetPowerUpPrefab(index, total));
    }

    /// <summary>Whether the running level's track stands; a scene without a level has nothing to wait for.</summary>
    private static bool LevelBuilt()
    {
        var level = Singleton<LevelManager>.I?.CurrentLevel;
        return level == null || level.isLevelBuilt;
    }

    /// <summary>Active pairs of the running level: below the level object and below its piece root.</summary>
    public int CountPairs()
    {
        var level = Singleton<LevelManager>.I?.CurrentLevel;
        if (level == null)
        {
            return SceneObject.FindAllOfType<PowerUpDuo>().Count;
        }

        pairBuffer.Clear();
        level.SceneObject.GetComponentsInChildren(pairBuffer);
        int total = pairBuffer.Count;
        var pieces = level.levelParent;
        if (pieces != null && !pieces.IsChildOf(level.Transform))
        {
            pairBuffer.Clear();
            pieces.SceneObject.GetComponentsInChildren(pairBuffer);
            total += pairBuffer.Count;
        }

        pairBuffer.Clear();
        return total;
    }

    private void Place(SceneObject? template)
    {
        if (template == null)
        {
            Log.Warning($"PowerUpGateRandomizer '{Name}': no gate template to place");
            return;
        }

        Instantiate(template, Transform.Position, Transform.Rotation, Transform);
    }
}
