/*
 * Carries a nullable bossCam transform and has no behaviour of its own.
 */
using Fletchline.Engine;

public class LevelEnd : Component
{
    public Transform? bossCam;
}
