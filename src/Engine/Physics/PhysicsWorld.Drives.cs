namespace Fletchline.Engine;

public partial class PhysicsWorld
{
    // Only joints built with a drive have work before each step: a crowd of ragdolls holds hundreds of
    // joints, and walking all of them for the few that steer cost more than the drives themselves.
    private readonly List<Joint> _drivenJoints = new();

    /// <summary>Takes a joint just built into the per-step pass when it has work there.</summary>
    private void TrackDrive(Joint j)
    {
        if (!j.Driven && j.StepsBeforeSolve)
        {
            j.Driven = true;
            _drivenJoints.Add(j);
        }
    }

    /// <summary>Leaves a joint whose pieces are gone out of the per-step pass.</summary>
    private void UntrackDrive(Joint j)
    {
        if (j.Driven)
        {
            j.Driven = false;
            _drivenJoints.Remove(j);
        }
    }

    private void StepDrives(float dt)
    {
        for (int i = 0; i < _drivenJoints.Count; i++)
        {
            _drivenJoints[i].BeforeStep(dt);
        }
    }
}
