/// <summary>Modules fired together a set time after a sequence starts.</summary>
public sealed class EffectModuleSequenceUnit
{
    public List<EffectModule> affectedModules = new();
    public float activateDelay = 1f;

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
