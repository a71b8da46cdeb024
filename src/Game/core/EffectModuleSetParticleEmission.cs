/*
 * Sets a particle system's emission flag on activation and, if asked, first rewrites the count of
 * one burst picked by index. A bad index costs only the count change: a warning is logged and the
 * flag is still set.
 */
using Fletchline.Engine;

/// <summary>Switches a particle system's emission on or off, optionally setting one burst's count first.</summary>
public sealed class EffectModuleSetParticleEmission : EffectModule
{
    public ParticleSystem? ps;
    public bool setEmissionActive;
    public bool setParticleEmissionCount;
    public int particleEmissionBurstIndex;
    public int particleEmissionBurstCount = 1;

    public override void ActivateModule()
    {
        if (ps == null)
        {
            LogMissing("ps");
            return;
        }

        if (setParticleEmissionCount)
        {
            var bursts = ps.Bursts;
            // With 2 bursts the valid indexes are 0 and 1; a null burst within range also takes
            // the warning branch.
            if (particleEmissionBurstIndex >= 0 && particleEmissionBurstIndex < bursts.Count && bursts[particleEmissionBurstIndex] is { } burst)
            {
                burst.Count = particleEmissionBurstCount;
            }
            else
            {
                Log.Once($"fx-burst:{InstanceId}", LogLevel.Warning, $"EffectModuleSetParticleEmission on '{Name}': burst {particleEmissionBurstIndex} is outside the {bursts.Count} bursts of '{ps.Name}'; count left unchanged");
            }
        }

        ps.EmissionEnabled = setEmissionActive;
    }
}
