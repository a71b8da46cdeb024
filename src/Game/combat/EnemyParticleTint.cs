using Fletchline.Engine;

/// <summary>Gives particle systems one start colour: the hue of a colour at a fixed saturation and value.</summary>
public static class EnemyParticleTint
{
    public static void Apply(List<ParticleSystem>? systems, Color c, float s, float v)
    {
        if (systems == null)
        {
            return;
        }

        Color.RGBToHSV(c, out float h, out _, out _);
        var rgb = Color.HSVToRGB(h, MathEx.Clamp01(s), MathEx.Clamp01(v));
        var tint = new Color(rgb.R, rgb.G, rgb.B, 1f);
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i] != null)
            {
                systems[i].StartColor = tint;
            }
        }
    }
}
