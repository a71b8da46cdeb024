using Fletchline.Engine;

/// <summary>
/// The column buffs earned one by one: the unlock order, the unlocked list and its two stored strings.
/// A chest that opens unlocks the next buff of the order (when it is due by the level), saves it, holds
/// interface input for a moment and opens the announcement; on the next merge screen the new buff is
/// handed to every column once.
/// </summary>
public class UnlockModifierManager : Component
{
    public const string UnlockedKey = "unlocked_column_modifiers";
    public const string PendingKey = "recently_unlocked_column_modifier";
    private const float AnnounceDelay = 0.2f;

    public NewModifierPanel? newModifierPanel;

    /// <summary>The interface input held off by a running announcement; none when input is free.</summary>
    [NonContent]
    public UiSystem? eventSystem;

    public List<ColumnModifierType> unlockableModifiersWithOrder = new();

    /// <summary>
    /// The first level number (from 0) at which each buff of the order may be unlocked, by position in
    /// the order; an order entry without one may come at any level. Spreads the unlocks over the levels.
    /// </summary>
    public List<int> unlockFromLevels = new();

    [NonContent]
    public List<ColumnModifierType> unlockedColumnModifiers = new();

    public ColumnModifierController? modifierController;
    public bool overrideUnlockedModifiers;
    public List<ColumnModifierType> overridenUnlockedModifiers = new();

    /// <summary>The manager of the running game scene; none once it is destroyed or its runtime is gone.</summary>
    public static UnlockModifierManager? Instance => Singleton<UnlockModifierManager>.Registered;

    // Loaded when created, before any start step, so the buff controller finds the list and the first use.
    protected override void OnCreate()
    {
        Singleton<UnlockModifierManager>.Register(this);
        if (overrideUnlockedModifiers)
        {
            unlockedColumnModifiers = overridenUnlockedModifiers;
            MakeAheadOfUnlock();
            return;
        }

        unlockedColumnModifiers = ParseFromString(Prefs.GetString(UnlockedKey, string.Empty));
        MakeAheadOfUnlock();
        string pending = Prefs.GetString(PendingKey, string.Empty);
        if (pending.Length == 0)
        {
            return;
        }

        if (TryParseKind(pending, out var type))
        {
            var controller = modifierController != null ? modifierController : Singleton<ColumnModifierController>.I;
            controller?.SetFirstModifierUse(type);
        }
        else
        {
            Log.Warning($"Column buffs: the pending buff \"{pending}\" is no buff name; it is cleared");
        }

        Prefs.SetString(PendingKey, string.Empty);
    }

    // The unlock comes at a level's end, in the middle of play: the list has room for it, and the text
    // the next unlock saves is made now (it is used when the list then reads as it was foreseen).
    private void MakeAheadOfUnlock()
    {
        unlockedColumnModifiers.EnsureCapacity(Math.Max(unlockableModifiersWithOrder.Count, unlockedColumnModifiers.Count + 1));
        nextSaved = null;
        var next = GetNextModifier();
        if (next == ColumnModifierType.None)
        {
            return;
        }

        unlockedColumnModifiers.Add(next);
        nextSaved = ConvertToString(unlockedColumnModifiers);
        unlockedColumnModifiers.RemoveAt(unlockedColumnModifiers.Count - 1);
    }

    private string? nextSaved;

    /// <summary>
    /// The stored list: names joined by ",". Empty pieces drop out; a piece that is no buff name, "None",
    /// or a repeat is skipped (one log line for all), and the rest is kept in order.
    /// </summary>
    public static List<ColumnModifierType> ParseFromString(string? s)
    {
        var list = new List<ColumnModifierType>();
        if (string.IsNullOrEmpty(s))
        {
            return list;
        }

        List<string>? skipped = null;
        var pieces = s.Split(',', StringSplitOptions.RemoveEmptyEntries);
        for (int k = 0; k < pieces.Length; k++)
        {
            if (TryParseKind(pieces[k], out var type) && !list.Contains(type))
            {
                list.Add(type);
            }
            else
            {
                (skipped ??= new List<string>()).Add(pieces[k]);
            }
        }

        if (skipped != null)
        {
            Log.Warning($"Column buffs: stored unlocks \"{s}\" hold {string.Join(", ", skipped)}, skipped (unknown, None or repeated)");
        }

        return list;
    }

    public static string ConvertToString(List<ColumnModifierType> list)
    {
        int length = Math.Max(0, list.Count - 1);
        for (int k = 0; k < list.Count; k++)
        {
            length += NameOf(list[k]).Length;
        }

        // The saved text is made straight from the kept names, with nothing else made on the way.
        return string.Create(length, list, static (span, l) =>
        {
            int at = 0;
            for (int k = 0; k < l.Count; k++)
            {
                if (k > 0)
                {
                    span[at++] = ',';
                }

                var name = NameOf(l[k]);
                name.AsSpan().CopyTo(span[at..]);
                at += name.Length;
            }
        });
    }

    // Whether the text is the list's stored form, read without making it.
    private static bool IsTextOf(string text, List<ColumnModifierType> list)
    {
        var rest = text.AsSpan();
        for (int k = 0; k < list.Count; k++)
        {
            if (k > 0)
            {
                if (rest.Length == 0 || rest[0] != ',')
                {
                    return false;
                }

                rest = rest[1..];
            }

            var name = NameOf(list[k]);
            if (!rest.StartsWith(name, StringComparison.Ordinal))
            {
                return false;
            }

            rest = rest[name.Length..];
        }

        return rest.Length == 0;
    }

    /// <summary>A buff's name, as <c>ToString</c> writes it, made once per buff.</summary>
    public static string NameOf(ColumnModifierType type) => Names.TryGetValue(type, out var name) ? name : type.ToString();

    private static readonly Dictionary<ColumnModifierType, string> Names = MakeNames();

    private static Dictionary<ColumnModifierType, string> MakeNames()
    {
        var names = new Dictionary<ColumnModifierType, string>();
        foreach (var type in Enum.GetValues<ColumnModifierType>())
        {
            names.TryAdd(type, type.ToString());
        }

        return names;
    }

    public bool HasUnlockedAnyModifier() => unlockedColumnModifiers.Count > 0;

    /// <summary>
    /// The buff the next unlock gives: the entry of the order after the last unlocked one; when that is
    /// already unlocked (a list saved under another order), the first entry not yet unlocked. None when
    /// nothing is left.
    /// </summary>
    public ColumnModifierType GetNextModifier()
    {
        var order = unlockableModifiersWithOrder;
        if (unlockedColumnModifiers.Count >= order.Count || order.Count == 0)
        {
            return ColumnModifierType.None;
        }

        ColumnModifierType next;
        if (unlockedColumnModifiers.Count == 0)
        {
            next = order[0];
        }
        else
        {
            int at = order.IndexOf(unlockedColumnModifiers[^1]);
            next = at >= 0 && at + 1 < order.Count ? order[at + 1] : order[0];
        }

        if (!unlockedColumnModifiers.Contains(next))
        {
            return next;
        }

        for (int k = 0; k < order.Count; k++)
        {
            if (!unlockedColumnModifiers.Contains(order[k]))
            {
                return order[k];
            }
        }

        return ColumnModifierType.None;
    }

    /// <summary>Whether the next buff may be unlocked at the current level.</summary>
    public bool IsNextModifierDue()
    {
        int position = 0;
        for (int k = 0; k < unlockableModifiersWithOrder.Count; k++)
        {
            if (unlockedColumnModifiers.Contains(unlockableModifiersWithOrder[k]))
            {
                position++;
            }
        }

        if (position >= unlockFromLevels.Count)
        {
            return true;
        }

        int level = Singleton<LevelManager>.I?.LevelIndex ?? 0;
        return level >= unlockFromLevels[position];
    }

    /// <summary>Starts the next unlock after the chest has opened; false (and nothing changes) when there is none due.</summary>
    public bool UnlockNextModifier()
    {
        if (unlockedColumnModifiers.Count >= unlockableModifiersWithOrder.Count || !IsNextModifierDue())
        {
            return false;
        }

        var next = GetNextModifier();
        if (next == ColumnModifierType.None)
        {
            return false;
        }

        Singleton<GameStatesController>.I?.WaitForChest();
        CheckNewModifier(next);
        return true;
    }

    /// <summary>Adds and saves a buff and announces it; nothing when it is already unlocked.</summary>
    public void CheckNewModifier(ColumnModifierType type)
    {
        if (unlockedColumnModifiers.Contains(type))
        {
            return;
        }

        unlockedColumnModifiers.Add(type);
        var saved = nextSaved != null && IsTextOf(nextSaved, unlockedColumnModifiers) ? nextSaved : ConvertToString(unlockedColumnModifiers);
        Prefs.SetString(UnlockedKey, saved);

        // The first use is saved with the unlock: a game closed before the panel opens still gets it.
        Prefs.SetString(PendingKey, NameOf(type));
        TakeModifier(type);
    }

    /// <summary>
    /// The announcement: no interface input for 0.2 s, then the panel. Each announcement lifts its own
    /// hold, so input is free again once the last one still waiting has shown its panel.
    /// </summary>
    public void TakeModifier(ColumnModifierType type)
    {
        eventSystem = EngineRuntime.Current?.Systems.GetOrAdd<UiSystem>();
        UiSystem.BlockInput();
        if (eventSystem != null)
        {
            heldBlocks++;
        }

        if (announcing)
        {
            // One still waiting keeps its own buff.
            AnnounceLater(type);
            return;
        }

        announcing = true;
        announced = type;
        UtilityRoutines.DelayedCallOrNow(AnnounceDelay, announce);
    }

    // The unlock comes at a level's end, in the middle of play: its call is kept, the buff in a field.
    private readonly CustomDelegate announce;
    private ColumnModifierType announced;
    private bool announcing;
    private int heldBlocks;

    public UnlockModifierManager()
    {
        announce = AnnounceKept;
    }

    private void AnnounceLater(ColumnModifierType type) => UtilityRoutines.DelayedCallOrNow(AnnounceDelay, () => Announce(type));

    private void AnnounceKept()
    {
        announcing = false;
        Announce(announced);
    }

    private void Announce(ColumnModifierType type)
    {
        if (heldBlocks > 0)
        {
            UiSystem.UnblockInput();
            if (--heldBlocks == 0)
            {
                eventSystem = null;
            }
        }

        if (newModifierPanel != null)
        {
            newModifierPanel.ModifierTaken(type);
        }
        else
        {
            Log.Once("buff-no-panel", LogLevel.Warning, "Column buffs: no announcement panel; the level is won at once");
            Singleton<GameStatesController>.I?.PostTreasureWinToBack();
        }

        Prefs.SetString(PendingKey, NameOf(type));
    }

    private static bool TryParseKind(string name, out ColumnModifierType type)
    {
        if (Enum.TryParse(name, ignoreCase: false, out type) && Enum.IsDefined(type) && type != ColumnModifierType.None
            && string.Equals(type.ToString(), name, StringComparison.Ordinal))
        {
            return true;
        }

        type = ColumnModifierType.None;
        return false;
    }
}
