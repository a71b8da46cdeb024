/*
 * Checks the debug tools from the outside: log collection by build kind, the panel's small
 * widgets, and the draggable button that opens the panel. The log test starts a whole game through
 * GameFixture, the widget test builds bare scene objects on a RuntimeFixture, and the button test
 * drives a HeadlessHost with scripted touches. Log text and preferences are reached through static
 * members, so each test sets up its own runtime and disposes it at the end.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Testing;
using VantorSDK;
using VantorSDK.Module.Debug;

namespace Fletchline.Game.Tests.Sdk;

/// <summary>The SDK's debug tools: only a debug build collects the log; the panel's widgets behave as labelled.</summary>
public sealed class DebugToolTests
{
    [Theory]
    [InlineData(BuildKind.Release, false)]
    [InlineData(BuildKind.Debug, true)]
    public void OnlyADebugBuildCollectsTheLogNewestFirstAndCappedAt5000Characters(BuildKind kind, bool collects)
    {
        using var game = new GameFixture(buildKind: kind);
        game.Open();

        // A release build leaves the service unbound, so Resolve gives null. LOG is static and can
        // still be read then, as an empty string.
        Assert.Equal(collects, Vantor.ServiceLocator.Resolve<VantorDebug>() is not null);
        if (!collects)
        {
            Assert.Equal("", VantorDebug.LOG);
            return;
        }

        Log.Info("older");
        Log.Info("newer");
        Assert.StartsWith("newer\nolder\n", VantorDebug.LOG, StringComparison.Ordinal);
        Assert.Contains("Vantor:I: ", VantorDebug.LOG, StringComparison.Ordinal);
        // 200 lines of 40 characters are 8000 even before line breaks, which is past the cap, so
        // the length must end exactly at MaxLogLength.
        for (int i = 0; i < 200; i++)
        {
            Log.Info(new string('x', 40));
        }

        Assert.Equal(VantorDebug.MaxLogLength, VantorDebug.LOG.Length);
        VantorDebug.CleanLog();
        Assert.Equal("", VantorDebug.LOG);
    }

    [Fact]
    public void TheWidgetsShowTheirStateTheLabelItsThreeAnswersAndAResetEndsTheGame()
    {
        using var fixture = new RuntimeFixture();
        var rt = fixture.Runtime;
        var toggle = new SceneObject("toggle", rect: true).AddComponent<ToggleButton>();
        toggle.Image = toggle.SceneObject.AddComponent<UiImage>();
        var heard = new List<bool>();
        toggle.OnValueChanged += heard.Add;
        // The toggle starts off: the first flip reports true and turns green, the second reports
        // false and turns red.
        toggle.Flip();
        Assert.Equal(Color.Green, toggle.Image.Color);
        toggle.Flip();
        Assert.Equal(Color.Red, toggle.Image.Color);
        Assert.Equal(new[] { true, false }, heard);

        var label = new SceneObject("label", rect: true).AddComponent<AvailabilityLabel>();
        label.Label = label.SceneObject.AddComponent<UiText>();
        bool? answer = null;
        // The lambda captures the variable, not its value, so each new answer is picked up by the
        // label on the next frame.
        label.Predicate = () => answer;
        var seen = new List<string>();
        foreach (var a in new bool?[] { null, true, false })
        {
            answer = a;
            rt.Frame(1f / 60f);
            seen.Add(label.Label.Text);
        }

        Assert.Equal(new[] { "unknown", "available", "not available" }, seen);

        var panel = new SceneObject("panel").AddComponent<VantorDebugPanel>();
        // The stored level becomes the suffix of the placement name, and the same key then shows
        // that ResetSaves clears the preferences.
        Prefs.SetInt("Vantor.Level", 4);
        Assert.Equal("debug_panel_4", panel.Placement);
        panel.ResetSaves();
        Assert.False(Prefs.HasKey("Vantor.Level"));
        Assert.True(App.QuitRequested);
    }

    [Fact]
    public void TheDebugButtonComesBackWhereItWasDraggedAndAPressWithoutADragOpensThePanel()
    {
        using var host = new Fletchline.Engine.Hosting.HeadlessHost(new Fletchline.Engine.Hosting.HostOptions { LogToConsole = false });
        var canvas = new SceneObject("canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var button = new SceneObject("button", rect: true);
        // The button stays inactive while its fields are filled, so the widget already has its
        // rectangle and start position when activation places it.
        button.SetActive(false);
        button.Transform.SetParent(canvas.Transform, false);
        var widget = button.AddComponent<DebugWidget>();
        widget.MovableRect = (RectTransform)button.Transform;
        widget.StartPosition = new Vector2(100, 200);
        widget.DebugPanelPrefab = new SceneObject("panel template");
        button.SetActive(true);
        Assert.Equal(new Vector2(100, 200), widget.MovableRect.AnchoredPosition);

        var centre = UiCoordinates.GetScreenCenter(button.Transform);
        host.Click(centre);
        Assert.NotNull(widget.OpenedPanel);

        // Each touch change gets its own step, so press, move and release are seen in separate
        // frames and count as a drag.
        host.Script.PressFinger(centre);
        host.Step();
        host.Script.MoveFinger(centre + new Vector2(50, 0));
        host.Step();
        host.Script.ReleaseFinger();
        host.Step();
        Assert.True(widget.IsDragged);
        float x = widget.MovableRect.AnchoredPosition.X;
        // Only the direction is checked, not a full 50 units of travel.
        Assert.True(x > 100f);

        button.SetActive(false);
        // Zeroing the position shows that reactivation restores the dragged x, which is neither 0
        // nor the starting 100.
        widget.MovableRect.AnchoredPosition = Vector2.Zero;
        button.SetActive(true);
        Assert.Equal(x, widget.MovableRect.AnchoredPosition.X);
    }
}
