/*
 * Appends a line to one static list on each lifecycle call but the update, which only raises the
 * instance's own counter; nothing here empties the list, so entries outlive a test unless its user
 * clears them.
 */
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Core;

/// <summary>Records its lifecycle calls into a shared journal.</summary>
public sealed class Probe : Component
{
    public static List<string> Journal { get; } = new();

    public string Label = "";

    public int Updates;

    protected internal override void OnCreate() => Journal.Add($"create {Label}");

    protected internal override void OnEnable() => Journal.Add($"enable {Label}");

    protected internal override void OnStart() => Journal.Add($"start {Label}");

    protected internal override void OnUpdate() => Updates++;

    protected internal override void OnDisable() => Journal.Add($"disable {Label}");

    protected internal override void OnDestroyed() => Journal.Add($"destroyed {Label}");
}
