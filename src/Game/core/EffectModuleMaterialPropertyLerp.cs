using Fletchline.Engine;

/// <summary>
/// Base of the modules that blend a value over time by a curve. Each activation restarts the
/// blend from its start; no extra step is made at exactly the end, so the last value applied is the
/// one of the last step still within the duration.
/// </summary>
public abstract class EffectModuleMaterialPropertyLerp : EffectModule
{
    public float effectDuration = 1f;
    public AnimationCurve effectCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    private Routine? _lerpRoutine;
    private bool _prepared;

    // The blend's steps and the handle they run in, kept and begun again by every activation (a hit
    // flash fires on every hit) instead of an iterator and a handle each.
    private readonly LerpSteps _lerpSteps;
    private readonly Routine _lerpHandle;

    protected EffectModuleMaterialPropertyLerp()
    {
        _lerpSteps = new LerpSteps(this);
        _lerpHandle = PrepareRoutine();
    }

    /// <summary>True while a blend is running.</summary>
    public bool IsLerping => _lerpRoutine is { IsRunning: true };

    public override void ActivateModule() => RestartLerp();

    /// <summary>Applies one step of the blend; <paramref name="lerpVal"/> is the curve's value.</summary>
    public virtual void ApplyEffect(float lerpVal)
    {
    }

    /// <summary>
    /// Reads the start values and makes the property block, on the first frame or at the first use
    /// before it. Returns false while the target is missing, so a target set later is still read.
    /// </summary>
    protected virtual bool Prepare() => true;

    /// <summary>False when a reference the blend needs is missing (logged by the kind).</summary>
    protected virtual bool HasTarget() => true;

    protected void EnsurePrepared()
    {
        if (_prepared)
        {
            return;
        }

        _prepared = Prepare();
    }

    protected override void OnStart() => EnsurePrepared();

    protected void RestartLerp()
    {
        EnsurePrepared();
        if (!HasTarget())
        {
            return;
        }

        StopRoutine(_lerpRoutine);
        _lerpRoutine = null;
        if (!SceneObject.ActiveInHierarchy)
        {
            // Routines run on the module's own object; an inactive one cannot blend.
            return;
        }

        _lerpRoutine = StartRoutine(_lerpSteps.Begin(), _lerpHandle);
    }

    private float CurveAt(float t) => effectCurve is null ? t : effectCurve.Evaluate(t);

    // The curve over the duration read when the blend starts, one value a frame at the frame's end,
    // and nothing past the end. A blend of no duration would divide by zero; it takes its end value
    // at once.
    private sealed class LerpSteps(EffectModuleMaterialPropertyLerp owner) : FrameEndSteps
    {
        private float _duration;

        protected override void OnBegin() => _duration = owner.effectDuration;

        protected override bool Step(float t)
        {
            if (_duration <= 0f)
            {
                owner.ApplyEffect(owner.CurveAt(1f));
                return false;
            }

            if (t > _duration)
            {
                return false;
            }

            owner.ApplyEffect(owner.CurveAt(t / _duration));
            return true;
        }
    }

    /// <summary>A colour property of a renderer's shared material, without touching it.</summary>
    protected static Color SharedColor(Renderer renderer, int slot, string property)
    {
        var mats = renderer.SharedMaterials;
        if (slot >= 0 && slot < mats.Count && mats[slot] is { } mat)
        {
            return mat.GetColor(property);
        }

        return property == Material.ColorProperty ? Color.White : Color.Black;
    }

    /// <summary>A float property of a renderer's shared material, without touching it.</summary>
    protected static float SharedFloat(Renderer renderer, int slot, string property)
    {
        var mats = renderer.SharedMaterials;
        return slot >= 0 && slot < mats.Count && mats[slot] is { } mat ? mat.GetFloat(property) : 0f;
    }
}
