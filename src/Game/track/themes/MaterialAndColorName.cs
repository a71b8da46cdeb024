using Fletchline.Engine;

/// <summary>One shared material of the scene and the colour property a theme writes on it.</summary>
public class MaterialAndColorName
{
    public Material? currentMat;
    public string colorPropertyString = Material.ColorProperty;

    /// <summary>Writes the colour into the shared material, so every renderer using it changes at once.</summary>
    public void SetMaterialColor(Color color)
    {
        if (currentMat is null)
        {
            return;
        }

        currentMat.SetColor(string.IsNullOrEmpty(colorPropertyString) ? Material.ColorProperty : colorPropertyString, color);
    }
}
