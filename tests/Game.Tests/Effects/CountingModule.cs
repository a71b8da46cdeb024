namespace Fletchline.Game.Tests.Effects;

/// <summary>Counts its activations in a shared journal; optionally throws, to show that a failing module is contained.</summary>
public sealed class CountingModule : EffectModule
{
    public int count;
    public bool fail;
    public List<string>? journal;

    public override void ActivateModule()
    {
        count++;
        journal?.Add(Name);
        if (fail)
        {
            throw new InvalidOperationException("boom");
        }
    }
}
