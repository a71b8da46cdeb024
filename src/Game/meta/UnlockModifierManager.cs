using System.Text;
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
            return;
        }

        unlockedColumnModifiers = ParseFromString(Prefs.GetString(UnlockedKey, string.Empty));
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
        var b = new StringBuilder();
        for (int k = 0; k < list.Count; k++)
        {
            if (k > 0)
            {
                b.Append(',');
            }

            b.Append(list[k].ToString());
        }

        return b.ToString();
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
        Prefs.SetString(UnlockedKey, ConvertToString(unlockedColumnModifiers));

        // The first use is saved with the unlock: a game closed before the panel opens still gets it.
        Prefs.SetString(PendingKey, type.ToString());
        TakeModifier(type);
    }

    /// <summary>The announcement: no interface input for 0.2 s, then the panel.</summary>
    public void TakeModifier(ColumnModifierType type)
    {
        eventSystem = EngineRuntime.Current?.Systems.GetOrAdd<UiSystem>();
        UiSystem.BlockInput();
        UtilityRoutines.DelayedCallOrNow(AnnounceDelay, () =>
        {
            if (eventSystem != null)
            {
                UiSystem.UnblockInput();
                eventSystem = null;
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

            Prefs.SetString(PendingKey, type.ToString());
        });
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
