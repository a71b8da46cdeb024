namespace Fletchline.Engine;

/// <summary>Where a <see cref="BalanceBehaviour"/> stands.</summary>
public enum BalanceState
{
    /// <summary>On its feet, pinned to the animation.</summary>
    Puppet = 0,

    /// <summary>Knocked loose: a ragdoll lying or falling.</summary>
    Unpinned = 1,

    /// <summary>Blending back onto the animation where it lies.</summary>
    GetUp = 2,
}
