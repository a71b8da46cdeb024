namespace Fletchline.Engine.Hosting;

/// <summary>When a <see cref="StartHookAttribute"/> method runs.</summary>
public enum StartHookPhase
{
    /// <summary>Before the first scene is loaded.</summary>
    BeforeFirstScene = 0,

    /// <summary>After the first scene's objects are built and created, before any of them starts.</summary>
    AfterFirstSceneCreated = 1,
}
