using Fletchline.Engine;

/// <summary>
/// One level's own pieces: eight slots, each an authoring colour and a piece template. Empty slots
/// are skipped, so a level may have gaps.
/// </summary>
public class LevelInFinalList
{
    public const int SlotCount = 8;

    public Color color0 = Grey;
    public SceneObject? prefabObj0;
    public Color color1 = Grey;
    public SceneObject? prefabObj1;
    public Color color2 = Grey;
    public SceneObject? prefabObj2;
    public Color color3 = Grey;
    public SceneObject? prefabObj3;
    public Color color4 = Grey;
    public SceneObject? prefabObj4;
    public Color color5 = Grey;
    public SceneObject? prefabObj5;
    public Color color6 = Grey;
    public SceneObject? prefabObj6;
    public Color color7 = Grey;
    public SceneObject? prefabObj7;

    private static Color Grey => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>A new list of the set slots' templates, slot 0 first.</summary>
    public List<SceneObject> GetLevel()
    {
        var list = new List<SceneObject>(SlotCount);
        for (int i = 0; i < SlotCount; i++)
        {
            var prefab = GetSlot(i);
            if (prefab != null)
            {
                list.Add(prefab);
            }
        }

        return list;
    }

    /// <summary>Writes slot <paramref name="index"/> (0 to 7); other indices are ignored.</summary>
    public void Set(int index, SceneObject? prefab, Color color)
    {
        switch (index)
        {
            case 0: prefabObj0 = prefab; color0 = color; break;
            case 1: prefabObj1 = prefab; color1 = color; break;
            case 2: prefabObj2 = prefab; color2 = color; break;
            case 3: prefabObj3 = prefab; color3 = color; break;
            case 4: prefabObj4 = prefab; color4 = color; break;
            case 5: prefabObj5 = prefab; color5 = color; break;
            case 6: prefabObj6 = prefab; color6 = color; break;
            case 7: prefabObj7 = prefab; color7 = color; break;
        }
    }

    public SceneObject? GetSlot(int index) => index switch
    {
        0 => prefabObj0,
        1 => prefabObj1,
        2 => prefabObj2,
        3 => prefabObj3,
        4 => prefabObj4,
        5 => prefabObj5,
        6 => prefabObj6,
        7 => prefabObj7,
        _ => null,
    };
}
