/*
 * Drives one float of a renderer's material slot through a property block. The base class has
 * Prepare cache the start value, checks HasTarget, then calls ApplyEffect at each step with the
 * curve's value. A restarted blend begins from that cached value, not from what the renderer shows
 * at that moment.
 */
using Fletchline.Engine;

/// <summary>Blends a float property of a renderer from its material value toward <see cref="targetVal"/>.</summary>
public sealed class EffectModuleMaterialPropertyLerpFloat : EffectModuleMaterialPropertyLerp
{
    public Renderer? targetRenderer;
    public string targetPropName = "";
    public int targetMatIndex;
    public float targetVal;

    private MaterialPropertyBlock? _block;
    private float _startValue;

    public override void ApplyEffect(float lerpVal)
    {
        if (targetRenderer == null)
        {
            return;
        }

        float t = MathEx.Clamp01(lerpVal);
        _block ??= new MaterialPropertyBlock();
        // Filled from the renderer first, so other overrides on this slot survive the write back.
        targetRenderer.GetPropertyBlock(_block, targetMatIndex);
        // From 0.2 toward 1, a lerpVal of 0.5 writes 0.6; the clamp above keeps a curve that
        // overshoots from passing the target.
        _block.SetFloat(targetPropName, _startValue + ((targetVal - _startValue) * t));
        targetRenderer.SetPropertyBlock(_block, targetMatIndex);
    }

    protected override bool Prepare()
    {
        _block = new MaterialPropertyBlock();
        if (targetRenderer == null)
        {
            return false;
        }

        _startValue = SharedFloat(targetRenderer, targetMatIndex, targetPropName);
        if (!string.IsNullOrEmpty(targetPropName))
        {
            // The blend writes the renderer's overrides in play; their storage is made now.
            _block.SetFloat(targetPropName, _startValue);
            targetRenderer.ReservePropertyBlock(targetMatIndex, _block);
            _block.Clear();
        }

        return true;
    }

    protected override bool HasTarget()
    {
        if (targetRenderer == null)
        {
            LogMissing("targetRenderer");
            return false;
        }

        if (string.IsNullOrEmpty(targetPropName))
        {
            LogMissing("targetPropName");
            return false;
        }

        return true;
    }
}
