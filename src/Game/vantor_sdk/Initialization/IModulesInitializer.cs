/*
 * Collects module initializers, then runs them as one routine; a refused initializer returns
 * false.
 */
using System.Collections;

namespace VantorSDK.Module.Core;

public interface IModulesInitializer
{
    bool AddInitializer(IModuleInitializer? initializer);

    IEnumerator InitializeAllModules();
}
