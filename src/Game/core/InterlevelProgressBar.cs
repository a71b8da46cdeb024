/*
 * Maps a level index onto a fixed row of nodes: the remainder by the node count picks the node,
 * the quotient picks the theme. OnCreate captures the base scale and the sub-images, then OnStart
 * passes LevelManager's level to SetCurrentLevel, which stores currentLevel and currentModulus for
 * the steps after it. Those steps colour the nodes, place the theme pictures and, when
 * dynamicBossLevel is on, mark the boss and bonus levels over the colours already set. The pulse
 * starts later through a timer, and Hide moves the whole bar away.
 */
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The merge screen's row of level nodes for the current theme: played levels, the current one
/// (highlighted and pulsing), those to come, the next boss level and a bonus level marked with
/// icons, and the pictures of the current and the next theme. Built once, on the first frame of the
/// game scene, from the level index.
/// </summary>
public sealed class InterlevelProgressBar : Component
{
    public const float HideDistance = 500f;
    public const float HideDuration = 0.3f;
    public const float PulseDelay = 1f;

    // The level table's own defaults, for a scene without a table: first bonus level 10, then every 8th.
    private const int DefaultFirstBonusLevel = 10;
    private const int DefaultBonusLevelPeriod = 8;

    public static InterlevelProgressBar? Instance
    {
        get => Singleton<InterlevelProgressBar>.Registered;
        set => Singleton<InterlevelProgressBar>.Register(value);
    }

    public UiImage?[] nodes = Array.Empty<UiImage?>();

    /// <summary>
    /// The first child of each node under the node's own index, or null where the node is missing
    /// or has no child.
    /// </summary>
    [NonContent]
    public SceneObject?[] subNodeImages = Array.Empty<SceneObject?>();

    /// <summary>
    /// Index of the current level's node, from 0 to the node count - 1: level 7 in a row of 5 gives
    /// 2.
    /// </summary>
    [NonContent]
    public int currentModulus;

    [NonContent]
    public int currentLevel;

    public Color pastLevelColor = Color.FromBytes(0, 255, 0, 255);
    public Color onLevelColor = Color.FromBytes(255, 235, 4, 255);
    public Color bossLevelColor = Color.FromBytes(255, 235, 4, 255);
    public Color futureLevelColor = Color.FromBytes(255, 255, 255, 255);
    public float currentLevelBumpRatio = 0.1f;
    public float currentLevelBumpPeriod = 1.2f;
    public Transform? bossIcon;
    public Transform? bonusIcon;
    public float currentLevelScaleBoost = 1.07f;

    /// <summary>
    /// Taken from the first node and applied to the whole row, so nodes that start at other scales
    /// are brought to this one.
    /// </summary>
    [NonContent]
    public Vector3 nodeScale0 = Vector3.One;

    public Transform? currentThemeReference;
    public Transform? nextThemeReference;
    public Transform?[] themeImages = Array.Empty<Transform?>();
    public bool dynamicBossLevel = true;
    public int bossLevelPeriod = 4;
    public SceneObject? newThemeIcon;
    public SceneObject? levelText;
    public SceneObject? bossLevelText;

    /// <summary>
    /// The node that Pulse will act on; kept in a field because Pulse runs from a timer and takes
    /// no arguments.
    /// </summary>
    private UiImage? _pulsing;

    protected override void OnCreate()
    {
        Instance = this;
        var row = nodes ?? Array.Empty<UiImage?>();
        if (row.Length > 0 && row[0] != null)
        {
            nodeScale0 = row[0]!.Transform.LocalScale;
        }

        subNodeImages = new SceneObject?[row.Length];
        for (int k = 0; k < row.Length; k++)
        {
            var node = row[k];
            subNodeImages[k] = node != null && node.Transform.ChildCount > 0 ? node.Transform.GetChild(0).SceneObject : null;
        }
    }

    protected override void OnStart()
    {
        // Without a level manager the row is built for level 0.
        var levels = Singleton<LevelManager>.I;
        SetCurrentLevel(levels != null ? levels.LevelIndex : 0);
    }

    /// <summary>Slides the bar up out of sight, then hides it.</summary>
    public void Hide()
    {
        Tweens.Move(Transform, Transform.Position + new Vector3(0f, HideDistance, 0f), HideDuration)
            .OnComplete(() =>
            {
                // This runs when the tween completes, by which time the bar may be gone, so it is
                // checked before its object is used.
                if (this != null)
                {
                    SceneObject.SetActive(false);
                }
            });
    }

    /// <summary>A level index L is a boss level when L mod the boss period is the period - 1.</summary>
    public bool CheckIsBossLevel(int level2check)
    {
        // With a period of 4, levels 3, 7 and 11 are boss levels. A period of 0 or less means
        // there are none, and the test also keeps the modulo from a zero divisor.
        int period = bossLevelPeriod;
        return period > 0 && MathEx.PositiveModulo(level2check, period) == period - 1;
    }

    /// <summary>A level index L is a bonus level from the level table's first bonus level on, once every period.</summary>
    public bool CheckIsBonusLevel(int level2check)
    {
        var table = LevelMatrixHolder.Instance;
        int first = table != null ? table.firstBonusLevel : DefaultFirstBonusLevel;
        int period = table != null ? table.bonusLevelPeriod : DefaultBonusLevelPeriod;
        // With first 10 and period 8, levels 10, 18 and 26 match. The check against first keeps
        // lower levels such as 2 out, since (2 - 10) % 8 is also 0.
        return period > 0 && level2check >= first && (level2check - first) % period == 0;
    }

    /// <summary>Builds the row for a level: node colours and pulse, theme pictures, boss and bonus icons.</summary>
    public void SetCurrentLevel(int currentLevel)
    {
        this.currentLevel = currentLevel;
        var row = nodes ?? Array.Empty<UiImage?>();
        int n = row.Length;
        // An empty row must stop here, because the theme step divides by n.
        if (n == 0)
        {
            Log.Warning($"InterlevelProgressBar on '{SceneObject.Name}' has no level nodes");
            return;
        }

        // The modulus must be set before the three steps, which read it. Marking comes after
        // colouring, since ColourNodes hides the sub-images and resets the colours that
        // MarkBossAndBonus then changes.
        currentModulus = MathEx.PositiveModulo(currentLevel, n);
        ColourNodes(row);
        ShowThemes(n);
        if (dynamicBossLevel)
        {
            MarkBossAndBonus(n);
        }
    }

    private void ColourNodes(UiImage?[] row)
    {
        for (int i = 0; i < row.Length; i++)
        {
            var node = row[i];
            if (node == null)
            {
                continue;
            }

            SetActive(SubNode(i), false);
            node.Transform.LocalScale = nodeScale0;
            if (i < currentModulus)
            {
                node.Color = pastLevelColor;
            }
            else if (i == currentModulus)
            {
                node.Color = onLevelColor;
                node.Transform.LocalScale = nodeScale0 * currentLevelScaleBoost;
                StartPulse(node);
            }
            else
            {
                node.Color = futureLevelColor;
            }
        }
    }

    private void StartPulse(UiImage node)
    {
        _pulsing = node;
        var timer = Singleton<UtilityRoutines>.I;
        if (timer != null)
        {
            timer.DelayedCall(PulseDelay, Pulse);
        }
        else
        {
            Pulse();
        }
    }

    private void Pulse()
    {
        var node = _pulsing;
        if (node == null)
        {
            return;
        }

        var t = node.Transform;
        // The punch is a share of the scale already boosted: with a base scale of 1 it is 1.07 *
        // 0.1 = 0.107. The loop count of -1 keeps it repeating.
        Tweens.PunchScale(t, t.LocalScale * currentLevelBumpRatio, currentLevelBumpPeriod, 1, 0f).SetLoops(-1);
    }

    private void ShowThemes(int n)
    {
        var pictures = themeImages ?? Array.Empty<Transform?>();
        int count = pictures.Length;
        // Pictures are all hidden first, so that the ones placed below are the ones left showing.
        for (int k = 0; k < count; k++)
        {
            if (pictures[k] != null)
            {
                pictures[k]!.SceneObject.SetActive(false);
            }
        }

        // Each full row of levels moves on one theme, wrapping at the end of the pictures: with 5
        // nodes and 4 pictures, level 7 gives 1 and level 22 gives 4, wrapped to 0.
        int index = count > 0 ? MathEx.PositiveModulo(FloorDiv(currentLevel, n), count) : 0;
        if (count > 0)
        {
            var current = pictures[index];
            if (current != null)
            {
                Place(current, currentThemeReference);
                // The first node of the row is where a theme begins, so its picture loses the
                // gradient and the new-theme icon is shown.
                if (currentModulus == 0)
                {
                    var gradient = current.SceneObject.GetComponent<UiGradient>();
                    if (gradient != null)
                    {
                        gradient.Enabled = false;
                    }
                }
            }

            if (currentModulus == 0)
            {
                SetActive(newThemeIcon, true);
            }

            var next = pictures[(index + 1) % count];
            if (next != null)
            {
                Place(next, nextThemeReference);
            }
        }
        else if (currentModulus == 0)
        {
            SetActive(newThemeIcon, true);
        }

        // Runs even without pictures, then with index 0.
        Singleton<SimpleThemeManager>.I?.UseThemepack(index);
    }

    private void MarkBossAndBonus(int n)
    {
        bool bossPlaced = false;
        bool bonusPlaced = false;
        // Looks from the current node to the end of the row and stops at the first boss level.
        // With 5 nodes, level 6 starts at node 1, and level 7 puts the boss on node 2. A bonus
        // level beyond the boss is not marked, and of several before it the last one gets the
        // icon.
        for (int i = 0; currentModulus + i < n; i++)
        {
            int nodeIndex = currentModulus + i;
            int level = currentLevel + i;
            if (CheckIsBossLevel(level))
            {
                var node = nodes[nodeIndex];
                MoveOnto(bossIcon, node);
                SetActive(SubNode(nodeIndex), true);
                if (node != null)
                {
                    node.Color = bossLevelColor;
                }

                // Offset 0 means the level about to be played is itself the boss level, so the UI
                // and the caption switch too.
                if (i == 0)
                {
                    var ui = Singleton<UIManager>.I;
                    if (ui != null)
                    {
                        ui.ShowBossLevel();
                    }

                    SetActive(bossLevelText, true);
                    SetActive(levelText, false);
                }

                bossPlaced = true;
                break;
            }

            if (CheckIsBonusLevel(level))
            {
                MoveOnto(bonusIcon, nodes[nodeIndex]);
                bonusPlaced = true;
            }
        }

        // An icon with no level to mark in the rest of the row is hidden.
        if (!bossPlaced && bossIcon != null)
        {
            bossIcon.SceneObject.SetActive(false);
        }

        if (!bonusPlaced && bonusIcon != null)
        {
            bonusIcon.SceneObject.SetActive(false);
        }
    }

    // The icon keeps its height over the row and sits at the node's horizontal centre.
    private static void MoveOnto(Transform? icon, UiImage? node)
    {
        if (icon == null || node == null)
        {
            return;
        }

        icon.SetParent(node.Transform, true);
        var p = icon.LocalPosition;
        icon.LocalPosition = new Vector3(0f, p.Y, p.Z);
    }

    private static void Place(Transform picture, Transform? reference)
    {
        if (reference != null)
        {
            picture.Position = reference.Position;
        }

        picture.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Rounds down where C# division rounds toward zero, to agree with PositiveModulo: for -1 and 5
    /// it gives -((1 + 4) / 5) = -1, not 0, so level -1 is the last node of the theme before.
    /// </summary>
    private static int FloorDiv(int value, int divisor) =>
        value >= 0 ? value / divisor : -((-value + divisor - 1) / divisor);

    /// <summary>
    /// Gives null for an index past the array, which SetActive below accepts, so callers need no
    /// check.
    /// </summary>
    private SceneObject? SubNode(int i) => subNodeImages is { } subs && i < subs.Length ? subs[i] : null;

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null)
        {
            obj.SetActive(active);
        }
    }
}
