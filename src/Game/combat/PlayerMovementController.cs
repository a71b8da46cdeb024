using System.Numerics;
using Fletchline.Engine;

public class PlayerMovementController : Singleton<PlayerMovementController>
{
    public PathFollower? follower;
    public Transform? lookTarget;
    public Transform? character;
    public float targetSpeed = 8f;
    public float inGameHeight;
    public float endGameHeight = 0.5f;
    public float pushBackDistance = 3f;

    [NonContent]
    public bool isFollowing;

    [NonContent]
    public bool isHopping;

    [NonContent]
    public int pushBackCount;

    protected override void OnCreate()
    {
        if (follower != null)
        {
            follower.Speed = 0f;
        }
    }

    protected override void OnUpdate()
    {
        if (isFollowing && follower != null)
        {
            follower.Speed = targetSpeed;
        }
    }

    public void InitFollower(PathSpline path)
    {
        if (follower == null)
        {
            return;
        }

        follower.Path = path;
        follower.Speed = 0f;
        follower.Restart();
    }

    public void StartFollowLevelStart()
    {
        isFollowing = true;
        if (follower != null)
        {
            follower.Speed = targetSpeed;
        }
    }

    public void StopFollow()
    {
        isFollowing = false;
        if (follower != null)
        {
            follower.Speed = 0f;
        }
    }

    public void ToInGame() => SetHeight(inGameHeight);

    public void ToEndGame() => SetHeight(endGameHeight);

    public void StartHopping() => isHopping = true;

    public void StopHopping() => isHopping = false;

    public void ResetOffsetInDuration(float duration)
    {
        if (follower != null)
        {
            follower.MotionOffset = new Vector2(0f, follower.MotionOffset.Y);
        }
    }

    public void PushBack()
    {
        pushBackCount++;
        if (follower?.Path is { } path && path.Length > 0f)
        {
            follower.SetFraction(Math.Max(0.0, follower.Fraction - pushBackDistance / path.Length));
        }
    }

    private void SetHeight(float height)
    {
        if (character != null)
        {
            var p = character.LocalPosition;
            character.LocalPosition = new Vector3(p.X, height, p.Z);
        }
    }
}
