using Fletchline.Engine;

/// <summary>The enemy template of one kind.</summary>
public sealed class EnemyTypeContainer
{
    public EnemyType enemyType = EnemyType.Normal;
    public SceneObject? enemyTemplate;
}
