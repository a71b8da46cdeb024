using Fletchline.Engine;

/// <summary>
/// Brings the developer aids into the game scene, and only when the game runs with developer aids on
/// (the desktop's --dev): on a desktop every player has a keyboard, so without it no aid exists and no
/// aid key acts. The aids come at once, the pool-use counter once (it lives across loads), and the
/// level's climax marker under the level's root as soon as the level is built.
/// </summary>
public sealed class DeveloperAidsLoader : Component
{
    public SceneObject? aids;
    public SceneObject? poolUseCounter;
    public SceneObject? levelMarker;

    private bool _markerPlaced;

    protected override void OnCreate()
    {
        if (!Input.DeveloperMode)
        {
            Enabled = false;
            return;
        }

        if (aids != null)
        {
            Instantiate(aids, Transform, false);
        }

        if (poolUseCounter != null && ObjectPoolCounter.Instance == null)
        {
            Instantiate(poolUseCounter);
        }
    }

    protected override void OnUpdate()
    {
        if (_markerPlaced)
        {
            return;
        }

        var level = Singleton<LevelManager>.I?.CurrentLevel;
        if (level == null)
        {
            return;
        }

        _markerPlaced = true;
        Enabled = false;
        if (levelMarker == null)
        {
            return;
        }

        // Below the level's root, once the track stands (the build clears the root first).
        var marker = levelMarker;
        level.WhenLevelBuilt(() =>
        {
            if (level != null)
            {
                Instantiate(marker, level.levelParent != null ? level.levelParent : level.Transform, false);
            }
        });
    }
}
