using Fletchline.Engine;

/// <summary>
/// One rotor of the slot machine, over one grid column: four faces at 90 degree steps, each holding at
/// most one buff mesh, the sprite that tints the column when the rotor stops on a buff, a burst on a
/// buff and the "new" mark of a first use.
/// </summary>
public class LuckModifierRotor : Component
{
    public AudioSource? sound;
    public SceneObject? particleObject;
    public Renderer? buffColumnSprite;
    public Transform[] slots = Array.Empty<Transform>();
    public float colorShiftDuration = 0.2f;
    public float colorShiftDelay = 0.2f;
    public SceneObject? newBubbleObject;

    [NonContent]
    public int index2come;

    [NonContent]
    public ColumnModifierType columnModifierType;

    [NonContent]
    public LuckModifierHead? head;

    private bool _detached;
    private Tween? _colorTween;

    /// <summary>The column sprite and the "new" mark stay put while the rotor turns, hidden until used.</summary>
    public void Init()
    {
        if (!_detached)
        {
            _detached = true;
            var fixedParent = Transform.Parent;
            if (buffColumnSprite != null && buffColumnSprite.Transform.IsChildOf(Transform))
            {
                buffColumnSprite.Transform.SetParent(fixedParent, true);
            }

            if (newBubbleObject != null && newBubbleObject.Transform.IsChildOf(Transform))
            {
                newBubbleObject.Transform.SetParent(fixedParent, true);
            }
        }

        buffColumnSprite?.SceneObject.SetActive(false);
        newBubbleObject?.SetActive(false);
        particleObject?.SetActive(false);
    }

    /// <summary>
    /// A spin's faces: a random target face with the kind's mesh; each other face empty with a chance of
    /// 30 in 100, else a random unlocked kind's filler mesh. The faces only show what the column gets,
    /// so their draws come from the looks source.
    /// </summary>
    public void SetSlotRandomly(ColumnModifierType kind, List<ColumnModifierType>? unlocked, LuckModifierHead machine)
    {
        head = machine;
        columnModifierType = kind;
        index2come = slots.Length > 0 ? Rand.Looks.Range(0, slots.Length) : 0;
        var pool = unlocked != null ? new List<ColumnModifierType>(unlocked) : new List<ColumnModifierType>();
        for (int k = 0; k < slots.Length; k++)
        {
            ClearFace(k);
            if (k == index2come)
            {
                PlaceMesh(k, machine.TargetFaceMesh(kind));
                continue;
            }

            if (Rand.Looks.Range(0, 100) < 30 || pool.Count == 0)
            {
                continue;
            }

            PlaceMesh(k, machine.FillerFaceMesh(pool[Rand.Looks.Range(0, pool.Count)]));
        }
    }

    /// <summary>The luck token's faces: every face shows the new kind's filler mesh, all hidden until refilled.</summary>
    public void OverrideComingModifier(ColumnModifierType kind, LuckModifierHead machine, bool fillAll)
    {
        head = machine;
        columnModifierType = kind;
        var mesh = machine.FillerFaceMesh(kind);
        for (int k = 0; k < slots.Length; k++)
        {
            if (k != index2come && !fillAll)
            {
                continue;
            }

            ClearFace(k);
            PlaceMesh(k, mesh);
        }

        SetFacesVisible(false);
    }

    public void SetFacesVisible(bool visible)
    {
        for (int k = 0; k < slots.Length; k++)
        {
            var face = slots[k];
            if (face == null)
            {
                continue;
            }

            for (int c = 0; c < face.ChildCount; c++)
            {
                face.GetChild(c).SceneObject.SetActive(visible);
            }
        }
    }

    /// <summary>The mesh on the target face, if any.</summary>
    public Transform? TargetMesh()
    {
        if (index2come < 0 || index2come >= slots.Length || slots[index2come] == null || slots[index2come].ChildCount == 0)
        {
            return null;
        }

        return slots[index2come].GetChild(0);
    }

    /// <summary>The rotor stopped: a burst on a buff, and the column sprite fading in in the buff's colour.</summary>
    public void RotationFinished()
    {
        if (columnModifierType != ColumnModifierType.None)
        {
            particleObject?.SetActive(false);
            particleObject?.SetActive(true);
        }

        if (buffColumnSprite == null)
        {
            return;
        }

        buffColumnSprite.SceneObject.SetActive(true);
        var material = buffColumnSprite.Material;
        if (material == null)
        {
            return;
        }

        var color = head != null && head.ColumnColor(columnModifierType) is { } c ? c : material.Color;
        material.Color = color.WithAlpha(0f);
        _colorTween?.Kill();
        _colorTween = Tweens.Fade(buffColumnSprite, 1f, colorShiftDuration).SetDelay(colorShiftDelay);
    }

    public void HideColumnSprite() => buffColumnSprite?.SceneObject.SetActive(false);

    /// <summary>The "new" mark of a first use pops up.</summary>
    public void ActivateNewObject()
    {
        if (newBubbleObject == null)
        {
            return;
        }

        newBubbleObject.SetActive(true);
        Tweens.PunchScale(newBubbleObject.Transform, new System.Numerics.Vector3(0.05f), 0.2f, 10, 1f);
    }

    private void ClearFace(int k)
    {
        var face = slots[k];
        if (face == null)
        {
            return;
        }

        for (int c = face.ChildCount - 1; c >= 0; c--)
        {
            var child = face.GetChild(c).SceneObject;
            child.Transform.SetParent(null, true);
            DestroyImmediate(child);
        }
    }

    private void PlaceMesh(int k, SceneObject? template)
    {
        var face = slots[k];
        if (template == null || face == null)
        {
            return;
        }

        var mesh = Instantiate(template, face);
        mesh.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        mesh.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        mesh.SetActive(true);
    }
}
