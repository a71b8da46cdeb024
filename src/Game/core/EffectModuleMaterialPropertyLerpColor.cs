using Fletchline.Engine;

/// <summary>
/// Blends a colour property of one or more renderers from the first renderer's material colour
/// toward <see cref="targetColor"/> (a hit flash, a tint), through per-renderer property blocks.
/// </summary>
public sealed class EffectModuleMaterialPropertyLerpColor : EffectModuleMaterialPropertyLerp
{
    public Renderer? targetRenderer;
    public List<Renderer> rends = new();
    public string targetPropName = "";
    public int targetMatIndex;
    public Color targetColor = Color.White;
    public bool isCooldownActive;
    public float cooldown = 0.3f;
    public bool canDo = true;

    private MaterialPropertyBlock? _block;
    private Color _startColor;
    private CustomDelegate? _allowAgain;

    /// <summary>The colour the blend starts from (the first renderer's material colour).</summary>
    public Color StartColor => _startColor;

    public override void ActivateModule()
    {
        if (!canDo)
        {
            return;
        }

        RestartLerp();
        if (!isCooldownActive)
        {
            return;
        }

        var timer = Singleton<UtilityRoutines>.I;
        if (timer == null)
        {
            // Nothing would ever set it back; a cooldown that never ends would silence the flash for good.
            return;
        }

        canDo = false;
        timer.After(cooldown, _allowAgain ??= () => canDo = true);
    }

    public override void ApplyEffect(float lerpVal)
    {
        float t = MathEx.Clamp01(lerpVal);
        var color = _startColor + ((targetColor - _startColor) * t);
        _block ??= new MaterialPropertyBlock();
        if (targetRenderer != null)
        {
            Write(targetRenderer, color);
        }

        for (int k = 0; k < rends.Count; k++)
        {
            var r = rends[k];
            if (r != null)
            {
                Write(r, color);
            }
        }
    }

    protected override bool Prepare()
    {
        _block = new MaterialPropertyBlock();
        if (isCooldownActive)
        {
            // The cooldown's end call is made with the flash, not at its first hit in play.
            _allowAgain ??= () => canDo = true;
        }

        rends ??= new List<Renderer>();
        if (targetRenderer == null && rends.Count > 0)
        {
            targetRenderer = rends[0];
            rends.RemoveAt(0);
        }

        if (targetRenderer == null)
        {
            return false;
        }

        _startColor = SharedColor(targetRenderer, targetMatIndex, targetPropName);
        if (!string.IsNullOrEmpty(targetPropName))
        {
            // The flash writes every renderer's overrides in play; their storage is made now.
            _block.SetColor(targetPropName, _startColor);
            targetRenderer.ReservePropertyBlock(targetMatIndex, _block);
            for (int k = 0; k < rends.Count; k++)
            {
                if (rends[k] != null)
                {
                    rends[k].ReservePropertyBlock(targetMatIndex, _block);
                }
            }

            _block.Clear();
        }

        return true;
    }

    protected override bool HasTarget()
    {
        if (targetRenderer == null && rends.Count == 0)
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

    private void Write(Renderer renderer, Color color)
    {
        renderer.GetPropertyBlock(_block!, targetMatIndex);
        _block!.SetColor(targetPropName, color);
        renderer.SetPropertyBlock(_block, targetMatIndex);
    }
}
