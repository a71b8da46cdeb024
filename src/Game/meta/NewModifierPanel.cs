using Fletchline.Engine;

/// <summary>The full-screen announcement of a newly unlocked column buff; closing it wins the level.</summary>
public class NewModifierPanel : Component
{
    public const string LuckSuffix = " 好运";

    public SceneObject?[] modifierIcons = Array.Empty<SceneObject?>();
    public UiButton? closeButton;
    public UiText? modifierText;

    private bool _bound;

    /// <summary>The icon (X2, X3, Fire, Frost, RankUp) and the label of a buff; -1 and "" for any other.</summary>
    public static (int Icon, string Label) Describe(ColumnModifierType type) => type switch
    {
        ColumnModifierType.X2 => (0, "X2"),
        ColumnModifierType.X3 => (1, "X3"),
        ColumnModifierType.Fire => (2, "燃烧"),
        ColumnModifierType.Frost => (3, "Frost"),
        ColumnModifierType.RankUp => (4, "Rank Up"),
        _ => (-1, string.Empty),
    };

    // Bound when the panel is first shown, before its first frame.
    protected override void OnCreate() => Bind();

    /// <summary>Opens the panel for a buff: the level's interface goes, the buff's icon and text show.</summary>
    public void ModifierTaken(ColumnModifierType type)
    {
        Singleton<UIManager>.I?.CloseInGamePack();
        Bind();
        SceneObject.SetActive(true);
        var (icon, label) = Describe(type);
        for (int k = 0; k < modifierIcons.Length; k++)
        {
            modifierIcons[k]?.SetActive(k == icon);
        }

        if (modifierText != null)
        {
            modifierText.Text = label + LuckSuffix;
        }
    }

    public void OnClose()
    {
        SceneObject.SetActive(false);
        Singleton<GameStatesController>.I?.PostTreasureWinToBack();
    }

    private void Bind()
    {
        if (_bound || closeButton == null)
        {
            return;
        }

        _bound = true;
        closeButton.Clicked += OnClose;
    }
}
