/*
 * Registers the debug installer before the first scene, ahead of the root's installer pass.
 */
using Fletchline.Engine.Hosting;

namespace VantorSDK.Module.Debug;

public static class DebugConfiguration
{
    [StartHook(StartHookPhase.BeforeFirstScene)]
    public static void Configure() => Vantor.ServiceLocator.AddInstaller(new DebugInstaller());
}
