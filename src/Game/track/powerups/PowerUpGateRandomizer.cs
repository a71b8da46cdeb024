using System.Collections;
using Fletchline.Engine;

/// <summary>
/// Gate placeholder: when it starts, asks the factory which gate template to become and creates that
/// gate in its place, as its child. A placeholder of a numbered pair waits until the level is fully
/// built, since the pieces come one every two frames and a count taken earlier would miss the pairs
/// of pieces not made yet; the second pair then chooses 0.05 s after the first.
/// </summary>
public class PowerUpGateRandomizer : Component
{
    // The second pair chooses this long after the first, so the first pair's kind is known.
    private const float SecondPairDelay = 0.05f;

    private readonly List<PowerUpDuo> pairBuffer = new();

    // Copies made ahead of the gates this placeholder may become, when its maker has them.
    private ReadyCopies? _ready;

    /// <summary>Takes the gate from <paramref name="ready"/> when a copy of the chosen template waits there.</summary>
    public void UseReadyCopies(ReadyCopies ready) => _ready = ready;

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
        while (!LevelBuilt())
        {
            yield return null;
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

        if (_ready != null)
        {
            _ready.Instantiate(template, Transform.Position, Transform.Rotation, Transform);
            return;
        }

        Instantiate(template, Transform.Position, Transform.Rotation, Transform);
    }
}
