/*
 * Builds the engine runtime in the constructor and tears it down in Dispose, so under xUnit a
 * derived class gets its own world for each test. Tests drive time through Steps and read what was
 * logged from Warnings and DebugLines, which OnLine fills while the instance lives. The log level
 * and the static links outlive a runtime, so both are put back at the end.
 */
using Fletchline.Engine;
using Fletchline.Platform;

namespace Fletchline.Game.Tests.Feedback;

/// <summary>
/// A fresh runtime per test with the scene's shared timer, a recording audio backend, debug-level
/// log lines collected, and every static link of the feedback services cleared before and after.
/// Frames are one 0.02 s physics step each.
/// </summary>
public abstract class FeedbackTest : IDisposable
{
    protected const float Step = 0.02f;

    private readonly LogLevel _level;

    protected FeedbackTest()
    {
        ClearStatics();
        // Read before the runtime is built with its own LogLevel, so that Dispose restores the
        // level from before this test.
        _level = Log.Level;
        Audio = new RecordingAudio();
        Rt = new EngineRuntime(new EngineOptions { Seed = 1, LogToConsole = false, LogLevel = LogLevel.Debug, AudioBackend = Audio });
        AudioClips.UseContentFolder(ContentRoot);
        Log.Level = LogLevel.Debug;
        Rt.Clock.PhysicsStepLength = Step;
        Script = new ScriptedInput();
        Rt.Input.Source = Script;
        new SceneObject("timer").AddComponent<UtilityRoutines>();
        // Subscribed last: lines written during this setup are not collected, while those from a
        // derived constructor are.
        Log.LineWritten += OnLine;
    }

    protected static string ContentRoot { get; } = RepoPaths.Content;

    protected EngineRuntime Rt { get; }

    protected RecordingAudio Audio { get; }

    protected ScriptedInput Script { get; }

    protected List<string> Warnings { get; } = new();

    protected List<string> DebugLines { get; } = new();

    protected void Steps(int count)
    {
        for (int k = 0; k < count; k++)
        {
            Rt.Frame(Step);
        }
    }

    protected static AudioClip Clip(string name, float seconds = 0.2f) =>
        new() { Name = name, FilePath = name + ".wav", Length = seconds };

    private static void ClearStatics()
    {
        Physics.ResetSettings();
        Layers.Reset();
        CoreHooks.Clear();
        SoundModule.Instance = null;
        CanvasMessageText.instance = null;
        InterlevelProgressBar.Instance = null;
        LinkOpener.Handler = null;
        Haptics.ResetCount();
        Input.DeveloperMode = false;
    }

    private void OnLine(LogLevel level, string text)
    {
        // Levels above Warning are collected here too; a level that is neither, such as Info, is
        // dropped.
        if (level >= LogLevel.Warning)
        {
            Warnings.Add(text);
        }
        else if (level == LogLevel.Debug)
        {
            DebugLines.Add(text);
        }
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Rt.Dispose();
        Log.Level = _level;
        ClearStatics();
        GC.SuppressFinalize(this);
    }
}
