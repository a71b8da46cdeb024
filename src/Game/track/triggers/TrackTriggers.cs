using Fletchline.Engine;

/// <summary>
/// What the track's trigger volumes share: the layer test of the entering collider, the level root
/// they search below and the camera move to the chest view.
/// </summary>
internal static class TrackTriggers
{
    /// <summary>True when the collider's object is on a layer of <paramref name="mask"/>.</summary>
    public static bool Passes(LayerMask mask, Collider? other) =>
        other != null && mask.Contains(other.SceneObject.Layer);

    /// <summary>The layer test against the runner's layers of the global tuning values; none pass without them.</summary>
    public static bool PassesPlayer(Collider? other)
    {
        var vars = Singleton<GameVariablesController>.I;
        return vars != null && Passes(vars.playerLayer, other);
    }

    /// <summary>The running level's piece root, or none before a level exists.</summary>
    public static Transform? LevelRoot()
    {
        var level = Singleton<LevelManager>.I?.CurrentLevel;
        if (level == null)
        {
            return null;
        }

        return level.levelParent != null ? level.levelParent : level.Transform;
    }

    /// <summary>Moves the camera rig to the chest view and, once there, keeps it on that point.</summary>
    public static void MoveCameraToChest()
    {
        var states = Singleton<GameStatesController>.I;
        var cam = Singleton<CameraManager>.I;
        var target = states != null ? states.chestCamera : null;
        if (cam == null || target == null)
        {
            return;
        }

        cam.GoToTransformInDuration(target, states!.runnerToChestDuration, () => cam.SetBaseTarget(target, true));
    }
}
