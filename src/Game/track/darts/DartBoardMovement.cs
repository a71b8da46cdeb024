using System.Collections;
using Fletchline.Engine;

/// <summary>
/// Side-to-side motion of a board: from its start to +<see cref="movementRange"/> along its own right
/// axis, then back and forth between +range and −range, its mesh spinning the while.
/// </summary>
public class DartBoardMovement : Component
{
    public float moveSpeed = 2f;
    public float rotateSpeed = 180f;
    public float movementRange = 5f;
    public Transform? targetMesh;
    public bool isMoving = true;
    public float dartMoveDelay;
    public int currentDirection = 1;
    public float movementAmount;

    protected override void OnStart()
    {
        if (isMoving)
        {
            isMoving = false;
            StartRoutine(StartAfter(dartMoveDelay));
        }
    }

    protected override void OnUpdate()
    {
        if (!isMoving)
        {
            return;
        }

        float dt = GameTime.DeltaTime;
        if (targetMesh != null)
        {
            targetMesh.Rotate(new System.Numerics.Vector3(0f, -rotateSpeed * dt * currentDirection, 0f));
        }

        float step = moveSpeed * dt * currentDirection;
        Transform.Position += Transform.Right * step;
        movementAmount += step;
        if (currentDirection > 0 && movementAmount >= movementRange)
        {
            currentDirection = -1;
        }
        else if (currentDirection < 0 && movementAmount <= -movementRange)
        {
            currentDirection = 1;
        }
    }

    private IEnumerator StartAfter(float seconds)
    {
        if (seconds > 0f)
        {
            yield return new WaitSeconds(seconds);
        }

        isMoving = true;
    }
}
