/// <summary>An enemy's kind, by which enemy templates are listed.</summary>
public enum EnemyType
{
    Normal = 0,
    Big = 1,
}
