using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The conveyor of a group of one-hit columns: a taken board jumps onto it, rides to the door holder
/// and hands over <see cref="amountPerBoard"/> arrows. Once two columns are empty, the hop in front of
/// them goes.
/// </summary>
public class OneHitDartsHolder : Component
{
    [NonContent]
    public Transform? onCollectTargetPositionReferance;

    public Transform? onCollectStartPositionReferance;
    public ProgressedPowerupDoorHolder? progressedPowerupDoorHolder;

    [NonContent]
    public bool isCompleted;

    public SceneObject? checkmark;
    public float speedInConveyorBelt = 8f;
    public int amountPerBoard = 10;
    public bool autofindDoorHolder = true;
    public float startPositionYOffset = 1.5f;
    public float jumpToBantDuration = 0.4f;
    public SceneObject? hopTrigger;

    [NonContent]
    public int completedCount;

    private bool _warnedNoHolder;

    protected override void OnStart()
    {
        ResolveDoorHolder();
        if (checkmark == null)
        {
            checkmark = ProgressivePowerupDartboard.FindCheckmark(SceneObject, null);
        }

        if (checkmark != null)
        {
            checkmark.SetActive(false);
        }
    }

    private void ResolveDoorHolder()
    {
        progressedPowerupDoorHolder = ProgressivePowerupDartboard.FindDoorHolder(progressedPowerupDoorHolder, autofindDoorHolder, Transform.Position);
        if (progressedPowerupDoorHolder != null)
        {
            onCollectTargetPositionReferance = progressedPowerupDoorHolder.Transform;
        }
    }

    private bool HasDoorHolder()
    {
        if (progressedPowerupDoorHolder == null || onCollectTargetPositionReferance == null)
        {
            ResolveDoorHolder();
        }

        if (progressedPowerupDoorHolder != null)
        {
            return true;
        }

        if (!_warnedNoHolder)
        {
            _warnedNoHolder = true;
            Log.Warning($"Dart columns '{PiecePath.Of(SceneObject)}': no triple door at or ahead of them; their arrows go nowhere");
        }

        return false;
    }

    /// <summary>Sends a taken board along the conveyor; it delivers its arrows at the door holder.</summary>
    public void SendDartboard(Transform board, BulletInGame? arrowCollected)
    {
        HasDoorHolder();
        float endZ = onCollectTargetPositionReferance != null ? onCollectTargetPositionReferance.Position.Z : board.Position.Z;
        float conveyor = speedInConveyorBelt > 0f ? MathF.Max(0f, (endZ - board.Position.Z) / speedInConveyorBelt) : 0f;
        isCompleted = true;
        Tweens.PunchScale(board, new Vector3(0.3f), 0.3f, 0, 1f).OnComplete(() =>
        {
            if (board == null)
            {
                return;
            }

            var vars = GlobalDartVariables.Instance;
            board.Position += vars != null ? vars.postHitTranslation : new Vector3(0f, -0.5f, 0.5f);
            float height = vars != null ? vars.onCompleteDartJumpAmount : 0.5f;
            var start = onCollectStartPositionReferance != null ? onCollectStartPositionReferance.Position : board.Position;
            var to = new Vector3(start.X, start.Y + startPositionYOffset, board.Position.Z + 0.5f);
            Tweens.Jump(board, to, height, 1, jumpToBantDuration).OnComplete(() =>
            {
                if (board == null)
                {
                    return;
                }

                Tweens.MoveZ(board, endZ, conveyor).SetEase(Ease.OutQuad).OnComplete(() =>
                {
                    if (board == null)
                    {
                        return;
                    }

                    Tweens.Rotate(board, new Vector3(180f, 90f, 0f), 0.3f).OnComplete(() => Deliver(board, arrowCollected));
                });
            });
        });
    }

    private void Deliver(Transform board, BulletInGame? arrow)
    {
        if (board == null)
        {
            return;
        }

        if (HasDoorHolder())
        {
            progressedPowerupDoorHolder!.LoadLessArrows(amountPerBoard);
        }

        ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.CollectibleCollect, board.Position, board.Rotation, null);
        Tweens.MoveY(board, board.Position.Y - 3f, 0.3f);
        Tweens.Scale(board, 0.3f, 0.3f).OnComplete(() =>
        {
            ProgressivePowerupDartboard.HandBack(arrow);
            if (board != null)
            {
                board.SceneObject.SetActive(false);
            }
        });
    }

    /// <summary>A column ran out of boards; from the second one on, the hop trigger goes.</summary>
    public void ColumnCompleted()
    {
        completedCount += 1;
        if (completedCount >= 2 && hopTrigger != null)
        {
            hopTrigger.SetActive(false);
        }
    }
}
