/*
 * Checks how a press is shared between the interface and the game: an element that takes it can
 * click or drag, and otherwise it shows up in Input.Fingers. A scripted pointer sets the press,
 * move or release, and the next frame handles it, so each step is followed by Frames(1). Press
 * also records whether the game saw a new finger, which lets a test check both sides of the same
 * press. Clicks are collected by button name in the order they happen.
 */
using System.Numerics;

namespace Fletchline.Engine.Tests.UI;

public class UiInputTests : UiFixture
{
    // 540 x 960 pixels show the 1080 x 1920 canvas at half size: canvas point (540, 1000) is pixel (270, 500).
    private static readonly Vector2 ButtonPixel = new(270, 500);
    /// <summary>
    /// This is canvas point (100, 100), well outside the button, which spans 390 to 690 across and
    /// 940 to 1060 up.
    /// </summary>
    private static readonly Vector2 ElsewherePixel = new(50, 50);

    private readonly List<string> _clicks = new();
    private readonly List<bool> _fingerDowns = new();

    private UiButton MakeButton(Canvas canvas) => Button(canvas, new Vector2(540, 1000), new Vector2(300, 120), _clicks);

    private void Press(Vector2 pixel)
    {
        Pointer.PressFinger(pixel);
        Frames(1);
        // Read right after the frame of the press. An empty finger list counts as false, so each
        // call adds exactly one entry and the expected lists have one item per press.
        _fingerDowns.Add(Input.Fingers.Count > 0 && Input.Fingers[0].Down);
    }

    [Fact]
    public void PressOnAButtonClicksItOnReleaseAndIsNoFinger()
    {
        var button = MakeButton(MakeCanvas());

        Press(ButtonPixel);
        Assert.True(button.IsPressed);
        // The pressed tint is there in full after one frame, and the click is not: it waits for
        // the release.
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f, 1f), button.CurrentTint);
        Assert.Empty(_clicks);
        Pointer.ReleaseFinger();
        Frames(1);

        Assert.Equal(["Button"], _clicks);
        Assert.False(button.IsPressed);
        Assert.Equal([false], _fingerDowns);
        Assert.Empty(Input.Fingers);
    }

    [Fact]
    public void PressElsewhereIsAFingerAndClicksNothing()
    {
        MakeButton(MakeCanvas());

        Press(ElsewherePixel);
        Pointer.ReleaseFinger();
        Frames(1);

        Assert.Equal([true], _fingerDowns);
        Assert.Empty(_clicks);
    }

    /// <summary>
    /// The press began on the button, but the finger is elsewhere at release. The frame after the
    /// move lets the interface see the new position first.
    /// </summary>
    [Fact]
    public void ReleasingAwayFromTheButtonCancelsTheClick()
    {
        MakeButton(MakeCanvas());

        Press(ButtonPixel);
        Pointer.MoveFinger(ElsewherePixel);
        Frames(1);
        Pointer.ReleaseFinger();
        Frames(1);

        Assert.Empty(_clicks);
    }

    /// <summary>
    /// These names are the case labels of the switch below. A name without a matching case would
    /// leave the button usable and fail the test.
    /// </summary>
    public static TheoryData<string> Ignoring => new() { "not interactable", "group not interactable", "blocked", "inactive" };

    [Theory]
    [MemberData(nameof(Ignoring))]
    public void AnUnusableButtonIgnoresThePress(string how)
    {
        var canvas = MakeCanvas();
        var button = MakeButton(canvas);
        switch (how)
        {
            case "not interactable":
                button.Interactable = false;
                break;
            case "group not interactable":
                // The group sits on the canvas, not on the button, so this also checks that the
                // setting reaches down to children.
                canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "blocked":
                UiSystem.BlockInput();
                break;
            case "inactive":
                button.SceneObject.SetActive(false);
                break;
        }

        Press(ButtonPixel);
        Pointer.ReleaseFinger();
        Frames(1);

        Assert.Empty(_clicks);
        Assert.False(button.IsPressed);
        // A visible button still covers the game, so the press is no finger; an inactive one is not there at all.
        Assert.Equal([how == "inactive"], _fingerDowns);
    }

    [Fact]
    public void BlocksAreCountedAndASceneLoadClearsThem()
    {
        MakeButton(MakeCanvas());

        UiSystem.BlockInput();
        UiSystem.BlockInput();
        // Two blocks less one leave a count of 1, so the first click must still be swallowed.
        UiSystem.UnblockInput();
        Click(ButtonPixel);
        Assert.Empty(_clicks);

        UiSystem.UnblockInput();
        UiSystem.UnblockInput(); // unmatched: ignored, never a negative count that swallows the next block
        Click(ButtonPixel);
        Assert.Single(_clicks);

        // If the unmatched call had taken the count to -1, this block would only bring it back to
        // 0 and the next assert would fail.
        UiSystem.BlockInput();
        Assert.True(UiSystem.IsInputBlocked);
        // The load needs a scene source that knows index 0, so one is set first.
        Runtime.SceneSource = new OneEmptyScene();
        Runtime.LoadSceneNow(0);
        Assert.False(UiSystem.IsInputBlocked);
    }

    [Fact]
    public void BlockingWhilePressedCancelsTheClick()
    {
        MakeButton(MakeCanvas());

        Press(ButtonPixel);
        // The block is lifted again before any frame runs, so the press must be dropped by the
        // call itself and cannot depend on a frame finding input blocked.
        UiSystem.BlockInput();
        UiSystem.UnblockInput();
        Pointer.ReleaseFinger();
        Frames(1);

        Assert.Empty(_clicks);
    }

    [Fact]
    public void TheTopmostElementTakesThePress()
    {
        var low = MakeCanvas(sortOrder: 0);
        var high = MakeCanvas(sortOrder: 5);
        // Created in the other order on purpose: sort order wins over creation order.
        Button(high, new Vector2(540, 1000), new Vector2(300, 120), _clicks, "High");
        Button(low, new Vector2(540, 1000), new Vector2(300, 120), _clicks, "Low");
        // Anchors from zero to one with no extra size stretch the panel over the canvas, so its
        // children use the same coordinates as the canvas. Pixel (270, 150) is point (540, 300),
        // where both buttons lie and the later sibling wins.
        var panel = Rect(low, "Panel", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Button(panel, new Vector2(540, 300), new Vector2(300, 120), _clicks, "Under");
        Button(panel, new Vector2(540, 300), new Vector2(300, 120), _clicks, "Over");

        Click(ButtonPixel);
        Click(new Vector2(270, 150));

        Assert.Equal(["High", "Over"], _clicks);
    }

    /// <summary>
    /// The button is still drawn, but the press passes through it and reaches the game as a finger.
    /// </summary>
    [Fact]
    public void AGroupThatDoesNotBlockRaycastsLetsThePressThrough()
    {
        var canvas = MakeCanvas();
        MakeButton(canvas);
        canvas.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        Press(ButtonPixel);

        Assert.Equal([true], _fingerDowns);
    }

    [Fact]
    public void TextIsNotARaycastTargetByDefault()
    {
        var canvas = MakeCanvas();
        // The label is stretched over the whole canvas, so the press surely lands on it and still
        // has to get through.
        var label = Rect(canvas, "Label", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        label.SceneObject.AddComponent<UiText>().Text = "hello";

        Press(ButtonPixel);

        Assert.Equal([true], _fingerDowns);
    }

    [Fact]
    public void SliderFollowsTheDragAndReportsChanges()
    {
        var canvas = MakeCanvas();
        // 800 x 80 units centred at (540, 1000): pixels 70..470 across.
        var rt = Rect(canvas, "Slider", Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new Vector2(540, 1000), new Vector2(800, 80));
        rt.SceneObject.AddComponent<UiImage>();
        var slider = rt.SceneObject.AddComponent<UiSlider>();
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        var values = new List<float>();
        slider.ValueChanged += values.Add;

        // Pixel 170 is 100 of the slider's 400 pixels from its left end, a quarter of the range 0
        // to 10, so the press alone sets 2.5. Pixel 470 is the right end and gives 10.
        Press(new Vector2(170, 500));
        Pointer.MoveFinger(new Vector2(470, 500));
        Frames(1);
        // The drag is followed beyond the slider, but the value is held at 10. Nothing changes, so
        // no third event is raised.
        Pointer.MoveFinger(new Vector2(900, 500));
        Frames(1);
        Pointer.ReleaseFinger();
        Frames(1);

        Assert.Equal([2.5f, 10f], values);
        Assert.Equal([false], _fingerDowns);
        // Setting from code is clamped too, and since the value was 10 already, it raises no
        // event.
        slider.Value = 20f;
        Assert.Equal(10f, slider.Value);
        Assert.Equal(2, values.Count);
    }

    [Fact]
    public void ImageFillAmountIsClamped()
    {
        var image = MakeCanvas().SceneObject.AddComponent<UiImage>();
        image.FillAmount = 1.5f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -1f;
        Assert.Equal(0f, image.FillAmount);
        // NaN needs its own handling, since comparisons with it are false and an ordinary clamp
        // would let it through.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    private sealed class OneEmptyScene : ISceneSource
    {
        public int SceneCount => 1;

        public string SceneName(int index) => "Empty";

        /// <summary>
        /// The returned action builds nothing, so loading this scene shows only what the load
        /// itself resets.
        /// </summary>
        public Action Prepare(int index) => static () => { };
    }
}
