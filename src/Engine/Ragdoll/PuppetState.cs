namespace Fletchline.Engine;

/// <summary>Whether a <see cref="Puppet"/> follows its animation or lies as a ragdoll.</summary>
public enum PuppetState
{
    /// <summary>Muscles drive the body after the animated pose.</summary>
    Alive = 0,

    /// <summary>A limp ragdoll: no pins, no muscle strength.</summary>
    Dead = 1,

    /// <summary>Dead, and put to sleep once it has come to rest.</summary>
    Frozen = 2,
}
