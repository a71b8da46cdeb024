namespace Fletchline.Engine;

/// <summary>
/// Makes a <see cref="Puppet"/> (on the same object) lose and regain its balance. Hits loosen muscles
/// (<see cref="Unpin"/>): the struck muscle's pin drops, its parent's and children's by
/// <see cref="UnpinFalloff"/> of that, and every pin grows back at <see cref="RegainPinSpeed"/>. When
/// a hips, spine or head muscle strays farther than <see cref="KnockOutDistance"/> from its bone the
/// character falls: no pins, weak muscles, <see cref="LostBalance"/>. After <see cref="GetUpDelay"/>,
/// once the hips have nearly stopped and <see cref="CanGetUp"/> allows it, the animated character is
/// moved under the ragdoll and the pins blend back in over <see cref="GetUpTime"/>; then
/// <see cref="RegainedBalance"/>. Only a living, active puppet falls and gets up; collisions of its
/// muscles are reported in every mode (<see cref="MuscleCollided"/>).
/// </summary>
public sealed class BalanceBehaviour : Component
{
    private float[] _pin = Array.Empty<float>();
    private float[] _strength = Array.Empty<float>();
    private Puppet? _puppet;
    private float _timer;

    [NonContent]
    public BalanceState State { get; private set; }

    public bool CanGetUp { get; set; } = true;

    /// <summary>The unpin amount that takes a muscle from full pin to none.</summary>
    public float UnpinResistance { get; set; } = 20f;

    /// <summary>Share of an unpin passed on across each joint from the struck muscle.</summary>
    public float UnpinFalloff { get; set; } = 0.5f;

    /// <summary>Pin share regained per second.</summary>
    public float RegainPinSpeed { get; set; } = 1.5f;

    /// <summary>Distance (at scale 1) from its bone at which a hips, spine or head muscle knocks the character over.</summary>
    public float KnockOutDistance { get; set; } = 0.5f;

    /// <summary>Muscle strength share while knocked loose.</summary>
    public float UnpinnedMuscleWeight { get; set; } = 0.2f;

    /// <summary>Seconds lying before getting up.</summary>
    public float GetUpDelay { get; set; } = 1.5f;

    /// <summary>The hips must be slower than this to get up.</summary>
    public float MaxGetUpVelocity { get; set; } = 0.5f;

    /// <summary>Seconds the pins take to blend back in when getting up.</summary>
    public float GetUpTime { get; set; } = 0.8f;

    public event Action? LostBalance;

    public event Action? RegainedBalance;

    /// <summary>A muscle's collision; the collision is only valid during the call.</summary>
    public event Action<MuscleCollision>? MuscleCollided;

    protected internal override void OnCreate()
    {
        var puppet = GetComponent<Puppet>();
        if (puppet is not null && puppet.Balance is null)
        {
            puppet.Balance = this;
            if (puppet.IsValid)
            {
                Attach(puppet);
            }
        }
    }

    internal void Attach(Puppet puppet)
    {
        _puppet = puppet;
        int n = puppet.Muscles.Count;
        if (_pin.Length != n)
        {
            _pin = new float[n];
            _strength = new float[n];
        }

        Array.Fill(_pin, 1f);
        Array.Fill(_strength, 1f);
    }

    /// <summary>How much of muscle <paramref name="muscleIndex"/>'s pin the behaviour leaves it now, 0..1.</summary>
    public float GetPinShare(int muscleIndex) => PinMultiplier(muscleIndex);

    internal float PinMultiplier(int i) => (uint)i < (uint)_pin.Length ? _pin[i] : 1f;

    internal float MuscleMultiplier(int i) => (uint)i < (uint)_strength.Length ? _strength[i] : 1f;

    /// <summary>Loosens muscle <paramref name="muscleIndex"/> by <paramref name="amount"/> (see <see cref="UnpinResistance"/>).</summary>
    public void Unpin(int muscleIndex, float amount)
    {
        if (_puppet is null || State != BalanceState.Puppet || (uint)muscleIndex >= (uint)_pin.Length || !(amount > 0f))
        {
            return;
        }

        float drop = amount / MathF.Max(UnpinResistance, 1e-3f);
        var muscles = _puppet.Muscles;
        var struck = muscles[muscleIndex];
        for (int i = 0; i < muscles.Count; i++)
        {
            float share = MathF.Pow(MathEx.Clamp01(UnpinFalloff), Hops(struck, muscles[i]));
            Lower(i, drop * share);
        }
    }

    // Joints between two muscles along the skeleton.
    private static int Hops(Muscle a, Muscle b)
    {
        int up = 0;
        for (var x = a; x is not null; x = x.Parent, up++)
        {
            int down = 0;
            for (var y = b; y is not null; y = y.Parent, down++)
            {
                if (ReferenceEquals(x, y))
                {
                    return up + down;
                }
            }
        }

        return 64;
    }

    private void Lower(int i, float drop) => _pin[i] = MathF.Max(0f, _pin[i] - drop);

    internal void ReportCollision(in MuscleCollision collision) => MuscleCollided?.Invoke(collision);

    /// <summary>One physics step of a living, active puppet, before its muscles are driven.</summary>
    internal void Step(Puppet puppet, float dt)
    {
        switch (State)
        {
            case BalanceState.Puppet:
                for (int i = 0; i < _pin.Length; i++)
                {
                    _pin[i] = MathF.Min(1f, _pin[i] + (RegainPinSpeed * dt));
                    _strength[i] = 1f;
                }

                if (IsKnockedOut(puppet))
                {
                    State = BalanceState.Unpinned;
                    _timer = 0f;
                    Array.Fill(_pin, 0f);
                    Array.Fill(_strength, MathEx.Clamp01(UnpinnedMuscleWeight));
                    Raise(LostBalance, nameof(LostBalance));
                }

                break;

            case BalanceState.Unpinned:
                _timer += dt;
                var hips = puppet.Muscles[0].Body;
                if (CanGetUp && _timer >= GetUpDelay && hips is not null && hips.Velocity.Length() < MaxGetUpVelocity)
                {
                    State = BalanceState.GetUp;
                    _timer = 0f;
                    puppet.MoveTargetToBody();
                    Array.Fill(_strength, 1f);
                }

                break;

            case BalanceState.GetUp:
                _timer += dt;
                float share = GetUpTime > 0f ? MathF.Min(1f, _timer / GetUpTime) : 1f;
                Array.Fill(_pin, share);
                if (share >= 1f)
                {
                    State = BalanceState.Puppet;
                    Raise(RegainedBalance, nameof(RegainedBalance));
                }

                break;
        }
    }

    private bool IsKnockedOut(Puppet puppet)
    {
        float scale = puppet.TargetRig is { } rig ? rig.Transform.LossyScale.X : 1f;
        float limit = KnockOutDistance * scale;
        var muscles = puppet.Muscles;
        for (int i = 0; i < muscles.Count; i++)
        {
            var m = muscles[i];
            if (m.IsDisconnected || m.Group is not (MuscleGroup.Hips or MuscleGroup.Spine or MuscleGroup.Head)
                || m.Body is not { } body || m.Target is not { } bone)
            {
                continue;
            }

            if (System.Numerics.Vector3.DistanceSquared(body.Position, bone.Position) > limit * limit)
            {
                return true;
            }
        }

        return false;
    }

    private void Raise(Action? handlers, string what)
    {
        if (handlers is null)
        {
            return;
        }

        // Raised inside the physics step: a listener that throws must not stop the others or the step.
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                d();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{what} on '{Name}'");
            }
        }
    }
}
