using Fletchline.Engine;

/// <summary>The shared materials of the scene that belong to one colour group.</summary>
public class ColorGroupContainer
{
    public GroupType colorGroupType;
    public List<MaterialAndColorName> memberInfos = new();

    public void SetMaterialsColors(Color color)
    {
        for (int i = 0; i < memberInfos.Count; i++)
        {
            memberInfos[i]?.SetMaterialColor(color);
        }
    }
}
