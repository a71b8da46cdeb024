/*
 * Subscribes Erase to the merge grid's onDamageRegistered in OnStart, so the volume is checked
 * when that signal comes rather than every frame. Without a grid nothing is subscribed, and Erase
 * runs only if called directly. An EnemyGroup that had wired a deleted enemy drops it in its next
 * physics step.
 */
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A volume that deletes the enemies overlapping it once the level's arrows are committed: it thins a
/// track piece's enemies out where other content stands.
/// </summary>
public class EnemyEraserCollider : Component
{
    public EraserShape eraserShape = EraserShape.BOX;
    public Vector3 centerOffset;
    public Vector3 boxSize = Vector3.One;
    public float sphereRadius = 1f;
    public LayerMask enemyMask;

    private readonly List<Collider> _found = new();
    private CustomDelegate? _erase;

    public enum EraserShape
    {
        BOX = 0,
        SPHERE = 1,
    }

    protected override void OnStart()
    {
        var grid = Singleton<GridMerge>.I;
        if (grid != null)
        {
            _erase ??= Erase;
            grid.onDamageRegistered += _erase;
        }
    }

    public void Erase()
    {
        // The offset is added along the world axes; turning or scaling the object does not affect
        // it.
        var center = Transform.Position + centerOffset;
        _found.Clear();
        switch (eraserShape)
        {
            case EraserShape.BOX:
                // The query takes half extents, so a boxSize of 1 reaches 0.5 to each side of the
                // centre.
                Physics.OverlapBox(center, boxSize / 2f, _found, enemyMask);
                break;
            case EraserShape.SPHERE:
                Physics.OverlapSphere(center, sphereRadius, _found, enemyMask);
                break;
            default:
                return;
        }

        for (int i = _found.Count - 1; i >= 0; i--)
        {
            var c = _found[i];
            if (c != null)
            {
                Destroy(c.SceneObject);
            }
        }

        _found.Clear();
    }
}
