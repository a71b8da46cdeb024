using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A colour theme: the colour of each colour group, the sky material's shape values and whole
/// materials that replace the scene's special materials. Themes are named assets of the resource
/// files. The authoring operations derive group colours from a sky gradient; the game only reads
/// the result.
/// </summary>
public sealed class ThemeScriptable : Asset
{
    public Dictionary<GroupType, Color> newGroupColors = new();
    public List<ColorWithPalette> colorsToAddGroupColors = new();
    public Gradient skyBoxGradient = new();
    public Color gradientZeroColor = Color.Clear;
    public Color gradientOneColor = Color.Clear;
    public float skyIntensity = 1f;
    public float skyExponent = 1f;
    public float skyPitch;
    public float skyYaw;
    public Vector4 skyVec;
    public List<Material> specializedSetMaterials = new();
    public Color fogColor = Color.Black;
    public float fogColorPercentageOnGradient = 50f;
    public Color groundHeightFogColor = Color.Black;
    public float groundHeightFogColorPercentageOnGradient = 50f;
    public GradientColorKey zeroKey = new(Color.White, 0f);
    public GradientColorKey oneKey = new(Color.Black, 1f);
    public GradientAlphaKey alphaZero = new(1f, 0f);
    public GradientAlphaKey alphaOne = new(1f, 1f);

    /// <summary>Moves the authoring entries into the group colours (a later entry of one group wins).</summary>
    public void AddFromList()
    {
        for (int i = 0; i < colorsToAddGroupColors.Count; i++)
        {
            var entry = colorsToAddGroupColors[i];
            if (entry is not null)
            {
                newGroupColors[entry.groupType] = entry.color;
            }
        }

        colorsToAddGroupColors.Clear();
    }

    /// <summary>Reads the shape values and the two gradient colours from a sky material.</summary>
    public void SetSkyMatProperties(Material? material)
    {
        if (material is null)
        {
            return;
        }

        skyIntensity = material.GetFloat("_Intensity");
        skyExponent = material.GetFloat("_Exponent");
        skyYaw = material.GetFloat("_DirX");
        skyPitch = material.GetFloat("_DirY");
        gradientZeroColor = material.GetColor("_Color1");
        gradientOneColor = material.GetColor("_Color2");
        skyVec = material.GetVector("_UpVector");
    }

    public void OnGradientColorsChanged()
    {
        zeroKey.Color = gradientZeroColor;
        oneKey.Color = gradientOneColor;
        skyBoxGradient.ColorKeys = new List<GradientColorKey> { zeroKey, oneKey };
        skyBoxGradient.AlphaKeys = new List<GradientAlphaKey> { alphaZero, alphaOne };
        OnFogPercentageChanged();
        OnHeightFogPercentageChanged();
        AddGradientVariables();
    }

    public void OnFogPercentageChanged() => fogColor = skyBoxGradient.Evaluate(fogColorPercentageOnGradient / 100f);

    public void OnHeightFogPercentageChanged() => groundHeightFogColor = skyBoxGradient.Evaluate(groundHeightFogColorPercentageOnGradient / 100f);

    public void gggHeight() => newGroupColors[GroupType.GroundHeightFog] = groundHeightFogColor;

    public void AddGradientVariables()
    {
        newGroupColors[GroupType.SkyBoxLow] = skyBoxGradient.Evaluate(0f);
        newGroupColors[GroupType.SkyBoxHigh] = skyBoxGradient.Evaluate(1f);
    }

    public void SetFogColor()
    {
    }
}
