/// <summary>Modules fired together a set time after a sequence starts.</summary>
public sealed class EffectModuleSequenceUnit
{
    public List<EffectModule> affectedModules = new();
    public float activateDelay = 1f;

    private readonly CustomDelegate _run;

    // Made with the unit, as its scene loads: a gate's sequence schedules it at every hit in play.
    public EffectModuleSequenceUnit()
    {
        _run = Run;
    }

    /// <summary><see cref="Run"/> as a callback, made once: a sequence schedules it on every enabling.</summary>
    internal CustomDelegate RunCall => _run;

    internal void Run()
    {
        if (affectedModules is null)
        {
            return;
        }

        for (int k = 0; k < affectedModules.Count; k++)
        {
            var module = affectedModules[k];
            if (module != null)
            {
                module.ActivateModule();
            }
        }
    }
}
