using Fletchline.Engine;
using Fletchline.Platform;

namespace Fletchline.Game.Tests.Feedback;

/// <summary>
/// A fresh runtime per test with the scene's shared timer, a recording audio backend, debug-level
/// log lines collected, and every static link of the feedback services cleared before and after.
/// Frames are one 0.02 s physics step each.
/// </summary>
public abstract class FeedbackFixture : RuntimeFixture
{
    protected const float Step = 0.02f;

    protected FeedbackFixture()
        : base(input: new ScriptedInput())
    {
        ClearStatics();
        AudioClips.UseContentFolder(ContentRoot);
        Rt.Clock.PhysicsStepLength = Step;
        new SceneObject("timer").AddComponent<UtilityRoutines>();
    }

    protected static string ContentRoot { get; } = RepoPaths.Content;

    protected EngineRuntime Rt => Runtime;

    // Made before the base constructor builds the runtime, which plays through it.
    protected RecordingAudio Audio { get; } = new();

    protected new ScriptedInput Script => base.Script!;

    protected IReadOnlyList<string> Warnings => Logs.Warnings;

    protected IReadOnlyList<string> DebugLines => Logs.At(LogLevel.Debug);

    protected void Steps(int count)
    {
        for (int k = 0; k < count; k++)
        {
            Rt.Frame(Step);
        }
    }

    protected static AudioClip Clip(string name, float seconds = 0.2f) =>
        new() { Name = name, FilePath = name + ".wav", Length = seconds };

    protected override void Configure(EngineOptions options)
    {
        options.LogLevel = LogLevel.Debug;
        options.AudioBackend = Audio;
    }

    private static void ClearStatics()
    {
        Physics.ResetSettings();
        Layers.Reset();
        SoundModule.Instance = null;
        CanvasMessageText.instance = null;
        InterlevelProgressBar.Instance = null;
        LinkOpener.Handler = null;
        Haptics.ResetCount();
        Input.DeveloperMode = false;
    }

    protected override void Cleanup()
    {
        // Back to the engine's usual level for whatever runs next without a runtime of its own.
        Log.Level = LogLevel.Info;
        ClearStatics();
    }
}
