using Fletchline.Engine;

/// <summary>
/// Blends an interface graphic's colour from its colour on the first frame toward
/// <see cref="targetColor"/>: the "not enough money" flash of prices and the wallet.
/// </summary>
public sealed class EffectModuleTextColorLerp : EffectModuleMaterialPropertyLerp
{
    public UiGraphic? graphic;
    public Color targetColor = Color.White;

    private Color _startColor;

    public override void ApplyEffect(float lerpVal)
    {
        if (graphic == null)
        {
            return;
        }

        float t = MathEx.Clamp01(lerpVal);
        graphic.Color = _startColor + ((targetColor - _startColor) * t);
    }

    protected override bool Prepare()
    {
        if (graphic == null)
        {
            return false;
        }

        _startColor = graphic.Color;
        return true;
    }

    protected override bool HasTarget()
    {
        if (graphic == null)
        {
            LogMissing("graphic");
            return false;
        }

        return true;
    }
}
