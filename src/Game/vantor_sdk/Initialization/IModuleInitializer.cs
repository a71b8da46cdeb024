using System.Collections;

namespace VantorSDK.Module.Core;

public interface IModuleInitializer
{
    ModuleType Module { get; }

    /// <summary>The module's start-up routine; the sequencer runs it to its end before the next module's (null: nothing to run).</summary>
    IEnumerator? Initialize();
}
