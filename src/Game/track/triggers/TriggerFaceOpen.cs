using Fletchline.Engine;

/// <summary>
/// Shows the level boss's face in place of its text. Without a boss in the level nothing happens
/// and the volume stays armed for a later contact.
/// </summary>
public class TriggerFaceOpen : Component
{
    public LayerMask targetLayerMask;
    public bool didActivate;

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other);

    public void TriggerEnter(Collider other)
    {
        if (didActivate || !TrackTriggers.Passes(targetLayerMask, other))
        {
            return;
        }

        var boss = TrackTriggers.LevelRoot()?.GetComponentInChildren<Boss>(true);
        if (boss == null)
        {
            return;
        }

        didActivate = true;
        if (boss.faceObj != null)
        {
            boss.faceObj.SetActive(true);
        }

        if (boss.textObj != null)
        {
            boss.textObj.SetActive(false);
        }
    }
}
