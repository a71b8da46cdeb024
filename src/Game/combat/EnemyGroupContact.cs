/// <summary>
/// What the player's kill trigger asks of an enemy group, until the groups carry it themselves: no
/// group is a climax group and none pushes back as a whole, so a touching enemy is pushed back alone.
/// Members the group declares itself take precedence over these.
/// </summary>
public static class EnemyGroupContact
{
    extension(EnemyGroup group)
    {
        public bool groupPushBack => false;

        public bool isClimaxGroup => false;

        public void PushBack()
        {
        }
    }
}
