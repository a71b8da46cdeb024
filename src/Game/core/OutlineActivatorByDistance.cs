/*
 * OnStart optionally clears the outline, then starts the Watch routine, which polls the current
 * level's Z distance until the threshold is met, lights the outline and ends. Clearing and
 * lighting both go through SetOutline, which writes a width to the renderers through one reused
 * property block.
 */
using System.Collections;
using Fletchline.Engine;

/// <summary>
/// Turns a mesh outline on, for good, once the runner has come within the enemies' outline
/// distance of this object. Checked every 0.1 s of game time.
/// </summary>
public class OutlineActivatorByDistance : Component
{
    public const string OutlineProperty = "_Outline";

    // The enemies' shared outline distance when the scene's enemy tunables give none.
    private const float DefaultActivateDistance = 8f;

    [NonContent]
    public bool isOutlineActive;

    [NonContent]
    public MaterialPropertyBlock? propBlock;

    public List<MeshRenderer> renderers = new();
    public float outlineWidth = 1f;
    public bool alive = true;
    public bool deacivateOnStart = true;

    private readonly WaitSeconds _tick = new(0.1f);

    protected override void OnStart()
    {
        if (deacivateOnStart)
        {
            Deactivate();
        }

        StartRoutine(Watch());
    }

    /// <summary>
    /// Does not restart Watch: once that routine has lit the outline and ended, a later call leaves
    /// it off.
    /// </summary>
    public void Deactivate()
    {
        SetOutline(0f);
        isOutlineActive = false;
    }

    private IEnumerator Watch()
    {
        while (alive)
        {
            if (!isOutlineActive)
            {
                var level = Singleton<LevelManager>.I?.CurrentLevel;
                // The bound is inclusive: with the default 8, a distance of 8 lights the outline
                // and 8.1 waits for another tick, as does a missing level.
                if (level != null && level.ZDistanceToPlayer(Transform.Position, false) <= ActivateDistance())
                {
                    SetOutline(outlineWidth);
                    isOutlineActive = true;
                    alive = false;
                }
            }

            yield return _tick;
        }
    }

    private static float ActivateDistance() =>
        Singleton<EnemyController>.I is { } enemies ? enemies.outlineActivateDistance : DefaultActivateDistance;

    private void SetOutline(float width)
    {
        if (renderers is null)
        {
            return;
        }

        propBlock ??= new MaterialPropertyBlock();
        for (int k = 0; k < renderers.Count; k++)
        {
            var r = renderers[k];
            if (r == null)
            {
                continue;
            }

            // Loads this renderer's own values first, so the shared block does not carry over the
            // previous renderer's.
            r.GetPropertyBlock(propBlock);
            propBlock.SetFloat(OutlineProperty, width);
            r.SetPropertyBlock(propBlock);
        }
    }
}
