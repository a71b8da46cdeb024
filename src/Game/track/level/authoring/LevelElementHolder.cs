using Fletchline.Engine;

/// <summary>One authoring row: one level of up to seven entries, each yielding one piece. Empty slots are allowed.</summary>
public class LevelElementHolder
{
    public const int SlotCount = 7;

    /// <summary>The row's non-empty slots in order; rebuilt from them.</summary>
    [NonContent]
    public List<ILevelGeneratorEntry> entries = new();

    public ILevelGeneratorEntry? element0;
    public ILevelGeneratorEntry? element1;
    public ILevelGeneratorEntry? element2;
    public ILevelGeneratorEntry? element3;
    public ILevelGeneratorEntry? element4;
    public ILevelGeneratorEntry? element5;
    public ILevelGeneratorEntry? element6;

    private static Color Grey => new(0.5f, 0.5f, 0.5f, 1f);

    public ILevelGeneratorEntry? GetSlot(int index) => index switch
    {
        0 => element0,
        1 => element1,
        2 => element2,
        3 => element3,
        4 => element4,
        5 => element5,
        6 => element6,
        _ => null,
    };

    /// <summary>Fills <see cref="entries"/> with the non-empty slots, in slot order.</summary>
    public void SetEntries()
    {
        entries.Clear();
        for (int k = 0; k < SlotCount; k++)
        {
            var entry = GetSlot(k);
            if (entry != null)
            {
                entries.Add(entry);
            }
        }
    }

    /// <summary>Starts every entry of the row again.</summary>
    public void ClearIndices()
    {
        for (int k = 0; k < SlotCount; k++)
        {
            var entry = GetSlot(k);
            if (entry != null)
            {
                entry.ClearIndex();
            }
        }
    }

    public Color GetColor0() => ColorOf(element0);

    public Color GetColor1() => ColorOf(element1);

    public Color GetColor2() => ColorOf(element2);

    public Color GetColor3() => ColorOf(element3);

    public Color GetColor4() => ColorOf(element4);

    public Color GetColor5() => ColorOf(element5);

    public Color GetColor6() => ColorOf(element6);

    private static Color ColorOf(ILevelGeneratorEntry? entry) => entry != null ? entry.GetColor() : Grey;
}
