public class EnemyController : Singleton<EnemyController>
{
    public bool canFreakingMove = true;

    protected override void OnCreate() => I = this;
}
