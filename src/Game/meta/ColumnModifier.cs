/*
 * Keeps the first and second buff of a grid column, shows their icons, and hands both buffs to the
 * controller when an arrow crosses the trigger. SetType and SetSecondType store the kinds and
 * switch the shared display through IsActive. The second call reads what the first left behind, so
 * set the first buff before the second. The crossing handler reads the stored kinds and not the
 * icons, so a buff without an icon still reaches ApplyEffect.
 */
using Fletchline.Engine;

/// <summary>
/// The buff display and trigger of one grid column: the icons of its first and second buff, the display
/// that shows while the column is buffed, and the volume that its arrows cross on their way to the
/// gathering point at Play, where the column's buffs act on them.
/// </summary>
public class ColumnModifier : Component
{
    public const string ToBuffState = "ToBuff";
    public const string ToNoBuffState = "ToNoBuff";

    public List<ColumnModifierSingle> columnModifierObjects = new();
    public List<ColumnModifierSingle> adColumnModifierObjects = new();
    public AsymmetricalBump? bulletEnteredBump;
    public Animator? animator;
    public SceneObject? parentObj;

    [NonContent]
    public int columnIndex;

    public TriggerListener? triggerListener;
    public SceneObject? iconParent;
    public SceneObject? adIconParent;

    /// <summary>
    /// Icon lookup for the first buff, filled from columnModifierObjects. The second buff has its
    /// own map, so one kind can have a separate icon in each slot.
    /// </summary>
    [NonContent]
    public Dictionary<ColumnModifierType, ColumnModifierSingle> modifierTypeToSingles = new();

    [NonContent]
    public Dictionary<ColumnModifierType, ColumnModifierSingle> adModifierTypeToSingles = new();

    /// <summary>
    /// Kept in a field so that OnStart and OnDestroyed add and remove the same delegate.
    /// </summary>
    private readonly Action<Collider> _onBulletEntered;
    private bool _mapsFilled;

    public ColumnModifier()
    {
        _onBulletEntered = OnBulletEntered;
    }

    [NonContent]
    public ColumnModifierType CurrentType { get; private set; }

    [NonContent]
    public ColumnModifierType CurrentSecondType { get; private set; }

    [NonContent]
    public bool IsActive { get; private set; }

    protected override void OnStart()
    {
        FillMaps();
        triggerListener?.onTriggerEnterWithCol?.AddListener(_onBulletEntered);
    }

    protected override void OnDestroyed()
    {
        triggerListener?.onTriggerEnterWithCol?.RemoveListener(_onBulletEntered);
    }

    /// <summary>
    /// Looks only at the first buff: passing None, or a kind with no icon object, turns the whole
    /// display off even if a second buff is stored. Calling SetSecondType afterwards turns it back
    /// on when that buff has an icon.
    /// </summary>
    public void SetType(ColumnModifierType kind)
    {
        // The setters may run before OnStart, so each makes sure the maps exist.
        FillMaps();
        CurrentType = kind;
        // Walks the list and not the map, so a record displaced by a later one of the same kind is
        // hidden too.
        HideAll(columnModifierObjects);
        if (kind != ColumnModifierType.None && modifierTypeToSingles.TryGetValue(kind, out var icon) && icon.obj != null)
        {
            icon.obj.SetActive(true);
            Activate();
        }
        else
        {
            Deactivate();
        }
    }

    public void SetSecondType(ColumnModifierType kind)
    {
        FillMaps();
        CurrentSecondType = kind;
        HideAll(adColumnModifierObjects);
        bool anyBuff = CurrentType != ColumnModifierType.None || kind != ColumnModifierType.None;
        adModifierTypeToSingles.TryGetValue(kind, out var icon);
        bool hasIcon = kind != ColumnModifierType.None && icon != null && icon.obj != null;
        // With a first buff showing and None passed here, IsActive keeps the display on. With no
        // first buff, a second one with an icon turns it on. With None in both, it goes off
        // whatever IsActive was.
        if (anyBuff && (IsActive || hasIcon))
        {
            if (hasIcon)
            {
                icon!.obj!.SetActive(true);
            }

            Activate();
        }
        else
        {
            Deactivate();
        }
    }

    public void Activate()
    {
        IsActive = true;
        parentObj?.SetActive(true);
    }

    public void Deactivate()
    {
        IsActive = false;
        parentObj?.SetActive(false);
    }

    public void ToBuff() => CrossFade(ToBuffState);

    public void ToNoBuff() => CrossFade(ToNoBuffState);

    public void ActivateIconParent()
    {
        iconParent?.SetActive(true);
        bulletEnteredBump?.Activate();
    }

    public void ActivateSecondIconParent()
    {
        adIconParent?.SetActive(true);
        bulletEnteredBump?.Activate();
    }

    /// <summary>An arrow of this column crossing the volume while the Play sequence moves the grid's arrows gets the column's buffs.</summary>
    public void OnBulletEntered(Collider other)
    {
        var grid = Singleton<GridMerge>.I;
        // Arrows touching the volume outside the Play sequence are ignored.
        if (grid == null || !grid.IsTransition || other == null)
        {
            return;
        }

        // Searches upward because the collider may sit on a child of the arrow.
        var item = other.SceneObject.GetComponentInParent<BulletMerge>();
        // An arrow without a cell, or from another column passing through, gets nothing from this
        // one.
        if (item == null || item.CurrentGridElement == null || !item.CurrentGridElement.IsInColumn(columnIndex))
        {
            return;
        }

        bulletEnteredBump?.Activate();
        Singleton<ColumnModifierController>.I?.ApplyEffect(item, CurrentType, CurrentSecondType);
    }

    private void CrossFade(string state)
    {
        if (animator != null && animator.HasState(state))
        {
            animator.CrossFade(state, 0.1f);
        }
    }

    // A later record of one kind replaces an earlier one.
    private void FillMaps()
    {
        // The maps are built once, so records added to the lists later are hidden by HideAll but
        // never found by kind.
        if (_mapsFilled)
        {
            return;
        }

        _mapsFilled = true;
        Fill(columnModifierObjects, modifierTypeToSingles);
        Fill(adColumnModifierObjects, adModifierTypeToSingles);
    }

    private static void Fill(List<ColumnModifierSingle> list, Dictionary<ColumnModifierType, ColumnModifierSingle> map)
    {
        map.Clear();
        for (int k = 0; k < list.Count; k++)
        {
            if (list[k] != null)
            {
                map[list[k].modifierType] = list[k];
            }
        }
    }

    private static void HideAll(List<ColumnModifierSingle> list)
    {
        for (int k = 0; k < list.Count; k++)
        {
            list[k]?.obj?.SetActive(false);
        }
    }

    /// <summary>The icon object of one buff kind on the column.</summary>
    public sealed class ColumnModifierSingle
    {
        public ColumnModifierType modifierType;
        public SceneObject? obj;
    }
}
