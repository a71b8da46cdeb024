using Fletchline.Engine;

public class EnemyGroup : Component
{
    public bool isTutorial;

    public event CustomDelegate? onAllDead;

    [NonContent]
    public bool AllEnemiesDead { get; set; }

    public void Activate()
    {
    }

    public void RaiseAllDead()
    {
        AllEnemiesDead = true;
        onAllDead?.Invoke();
    }
}
