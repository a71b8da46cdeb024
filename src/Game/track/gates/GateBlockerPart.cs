using Fletchline.Engine;

/// <summary>
/// One piece of a gate blocker: held in place (kinematic) until its stage breaks, then let go to
/// fall and tumble, and scaled away after a delay. Its outline comes on as the runner nears.
/// </summary>
public class GateBlockerPart : Component
{
    public const string OutlineProperty = "_Outline";

    public RigidBody? rb;
    public ScaleDown? scaleDown;
    public MeshRenderer? rend;
    public float outlineWidth = 1f;

    [NonContent]
    public bool isOutlineActive;

    private MaterialPropertyBlock? propBlock;
    private CustomDelegate? hide;
    private WaitThen? _vanish;
    private Routine? _vanishHandle;

    /// <summary>True once the part was let go.</summary>
    public bool IsReleased { get; private set; }

    // A part usually carries its body, shrink effect and renderer itself; unset ones are taken from its object.
    protected override void OnCreate()
    {
        if (rb == null)
        {
            rb = GetComponent<RigidBody>();
        }

        if (scaleDown == null)
        {
            scaleDown = GetComponent<ScaleDown>();
        }

        if (rend == null)
        {
            rend = GetComponent<MeshRenderer>();
        }

        // The wait before the shrink, made with the gate (new with its level) rather than when the
        // part is let go in the run.
        hide = Hide;
        _vanish = new WaitThen(Vanish);
        _vanishHandle = PrepareRoutine();
    }

    protected override void OnStart()
    {
        if (rb != null)
        {
            rb.IsKinematic = true;
        }

        SetOutline(0f);
    }

    /// <summary>Lets the part go where it stands; after <paramref name="delay"/> seconds it shrinks away.</summary>
    public void Release(float delay)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        IsReleased = true;
        Transform.SetParent(null, true);
        if (rb != null)
        {
            rb.IsKinematic = false;
            rb.UseGravity = true;
        }

        if (delay <= 0f)
        {
            Vanish();
            return;
        }

        // A part let go again while its first wait runs waits twice over, each wait its own.
        bool busy = _vanishHandle is { IsRunning: true };
        var wait = busy || _vanish is null ? new WaitThen(Vanish) : _vanish;
        var handle = StartRoutine(wait.Begin(delay), busy ? null : _vanishHandle);
        if (!busy)
        {
            _vanishHandle = handle;
        }
    }

    public void SetOutlineActive()
    {
        SetOutline(outlineWidth);
        isOutlineActive = true;
    }

    private void Vanish()
    {
        if (scaleDown != null && scaleDown.SceneObject.ActiveInHierarchy)
        {
            // Gone from sight, the part stops taking physics steps too.
            scaleDown.Activate(hide ??= Hide);
        }
    }

    private void Hide()
    {
        if (!IsDestroyed)
        {
            SceneObject.SetActive(false);
        }
    }

    private void SetOutline(float width)
    {
        if (rend == null)
        {
            return;
        }

        propBlock ??= new MaterialPropertyBlock();
        rend.GetPropertyBlock(propBlock, 0);
        propBlock.SetFloat(OutlineProperty, width);
        rend.SetPropertyBlock(propBlock, 0);
    }
}
