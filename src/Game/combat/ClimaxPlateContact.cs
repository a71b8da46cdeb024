/// <summary>
/// What a climax enemy group asks of the climax plate when the runner runs into it, until the plate
/// carries it itself: nothing. A member the plate declares itself takes precedence over this one.
/// </summary>
public static class ClimaxPlateContact
{
    extension(FollowerClimaxNumerator plate)
    {
        public void HitPeople()
        {
        }
    }
}
