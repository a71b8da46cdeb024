using System.Collections;
using Fletchline.Engine;

/// <summary>
/// Varies a track piece when it starts: its two objects may trade places (chance 1/2) and, with
/// <see cref="disableActive"/>, one of them may go (chance 1/3 when swapping is allowed too, always
/// when it is not).
/// </summary>
public class SwitchPos : Component
{
    public Transform? object1;
    public Transform? object2;
    public float delay = 0.5f;
    public bool switchActive;
    public bool disableActive;

    protected override void OnStart()
    {
        if (delay > float.Epsilon)
        {
            StartRoutine(AfterDelay());
        }
        else
        {
            SwitchPositionsWithDelay();
        }
    }

    private IEnumerator AfterDelay()
    {
        yield return new WaitSeconds(delay);
        SwitchPositionsWithDelay();
    }

    public void SwitchPositionsWithDelay()
    {
        int a = Rand.Range(0, 2);
        if (switchActive && a == 0)
        {
            SwitchPositions();
        }

        int b = Rand.Range(0, 3);
        if (switchActive && disableActive && b == 0)
        {
            DisableObject();
        }

        if (disableActive && !switchActive)
        {
            DisableObject();
        }
    }

    /// <summary>The two objects exchange world positions.</summary>
    public void SwitchPositions()
    {
        if (object1 == null || object2 == null)
        {
            return;
        }

        var p = object1.Position;
        object1.Position = object2.Position;
        object2.Position = p;
    }

    /// <summary>One of the two objects, drawn with equal chance, is hidden.</summary>
    public void DisableObject()
    {
        var pick = Rand.Range(0, 2) == 0 ? object1 : object2;
        if (pick != null)
        {
            pick.SceneObject.SetActive(false);
        }
    }
}
