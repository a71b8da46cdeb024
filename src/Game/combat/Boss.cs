using Fletchline.Engine;

/// <summary>
/// Marks a boss enemy. While <see cref="textActivate"/> is off the boss shows its face, and its enemy
/// leaves the count display as the scene set it; with it on, activation swaps the face for the count.
/// </summary>
public class Boss : Component
{
    public bool textActivate;
    public SceneObject? faceObj;
    public SceneObject? textObj;

    public void Activate()
    {
        if (!textActivate)
        {
            return;
        }

        faceObj?.SetActive(false);
        textObj?.SetActive(true);
        GetComponent<EnemyBase>()?.SetCountText();
    }
}
