using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A stack of small boards: each accepted arrow takes the front board, which rides the conveyor to the
/// door holder, and the boards behind slide forward. While they slide the column is cooling down: its
/// collider is off and arrows are used up.
/// </summary>
public class OneHitDartColumn : Component, IStickable
{
    public List<Transform> dartboardTransforms = new();
    public Collider? collider;
    public LocalParticlePool? hitParticlePool;

    [NonContent]
    public Vector3[] positions = Array.Empty<Vector3>();

    public OneHitDartsHolder? oneHitDartsHolder;
    public IStickable.StickType stickType = IStickable.StickType.Parent;

    [NonContent]
    public bool inCooldown;

    protected override void OnStart()
    {
        positions = new Vector3[dartboardTransforms.Count];
        for (int k = 0; k < dartboardTransforms.Count; k++)
        {
            positions[k] = dartboardTransforms[k] != null ? dartboardTransforms[k].Position : Vector3.Zero;
        }
    }

    public virtual IStickable.StickType GetStickType() => stickType;

    public virtual void Stick(BulletInGame arrow, RigidBody? stuckRb, Vector3 stickPos, Vector3 stickNormal)
    {
        if (inCooldown)
        {
            return;
        }

        if (collider != null)
        {
            collider.Enabled = false;
        }

        inCooldown = true;
        stickType = IStickable.StickType.Destroy;
        if (dartboardTransforms.Count == 0)
        {
            return;
        }

        var board = dartboardTransforms[0];
        dartboardTransforms.RemoveAt(0);
        if (dartboardTransforms.Count == 0 && oneHitDartsHolder != null)
        {
            oneHitDartsHolder.ColumnCompleted();
        }

        if (board == null)
        {
            return;
        }

        if (hitParticlePool != null)
        {
            hitParticlePool.UseParticle(board.Position + 0.3f * board.Up);
        }

        arrow.Transform.SetParent(board, true);
        StartRoutine(TakeBoard(board, arrow));
    }

    public virtual float GetBulletLifetime() => 1000f;

    public virtual bool ScaleDownOnDestroy() => true;

    private IEnumerator TakeBoard(Transform board, BulletInGame arrow)
    {
        yield return new WaitSeconds(0.02f);
        if (board != null && arrow != null)
        {
            arrow.Transform.Position = board.Position + 0.3f * board.Up;
        }

        float jump = 0.4f;
        if (oneHitDartsHolder != null)
        {
            jump = oneHitDartsHolder.jumpToBantDuration;
            if (board != null)
            {
                oneHitDartsHolder.SendDartboard(board, arrow);
            }
        }

        yield return new WaitSeconds(jump + 0.1f);
        if (dartboardTransforms.Count == 0)
        {
            // An empty column stays off.
            yield break;
        }

        for (int k = 0; k < dartboardTransforms.Count && k < positions.Length; k++)
        {
            var b = dartboardTransforms[k];
            if (b != null)
            {
                Tweens.Move(b, positions[k], 0.1f).OnComplete(Ready);
            }
        }
    }

    private void Ready()
    {
        if (IsDestroyed || dartboardTransforms.Count == 0)
        {
            return;
        }

        stickType = IStickable.StickType.Parent;
        if (collider != null)
        {
            collider.Enabled = true;
        }

        inCooldown = false;
    }

    /// <summary>The runner has reached the column: its remaining boards shrink away and it takes no more arrows.</summary>
    public void ShrinkRemainingDarts()
    {
        if (collider != null)
        {
            collider.Enabled = false;
        }

        for (int k = 0; k < dartboardTransforms.Count; k++)
        {
            var b = dartboardTransforms[k];
            if (b != null)
            {
                var obj = b.SceneObject;
                Tweens.Scale(b, 0.01f, 0.1f).OnComplete(() => obj.SetActive(false));
            }
        }

        dartboardTransforms.Clear();
    }
}
