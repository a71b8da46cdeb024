/*
 * Checks how tweens type text into a UiText and how they drive a camera's aspect and viewport. The
 * text cases stop part way at a linear ease and compare the exact string shown, while the camera
 * case runs past the end and then resets the aspect.
 */
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Tweens;

// The test namespace ends in "Tweens", which would hide the facade of that name.
using Tweens = Fletchline.Engine.Tweens;

public sealed class TextAndCameraTweenTests : TweenFixture
{
    [Theory]
    // start,   end,            rich,  scramble,           frames of 64, shown
    [InlineData("abcdef", "XYZ", false, ScrambleMode.None, 32, "Xbcdef")]
    [InlineData("", "<b>Hi</b>!", true, ScrambleMode.None, 22, "<b>H")]
    [InlineData("", "<b>Hi</b>!", true, ScrambleMode.None, 64, "<b>Hi</b>!")]
    [InlineData("", "<b>Hi</b>!", false, ScrambleMode.None, 24, "<b>")]
    public void TextIsTypedFromTheLeftOverTheOldText(string start, string end, bool rich, ScrambleMode scramble, int frames, string shown)
    {
        var text = new SceneObject("t", rect: true).AddComponent<UiText>();
        text.Text = start;
        // The typed count is progress times the end text's length, rounded down: 32/64 × 3 = 1.5
        // shows one letter. Rich text counts visible characters only, so 22/64 × 3 gives "H" with
        // its tag, while plain text counts the tags too: 24/64 × 10 = 3.75 gives "<b>".
        Tweens.Text(text, end, 1f, rich, scramble).SetEase(Ease.Linear);
        Frames(frames);
        Assert.Equal(shown, text.Text);
    }

    [Fact]
    public void AScrambledTextFillsTheUntypedPartWithStandInsOfTheSet()
    {
        var text = new SceneObject("t", rect: true).AddComponent<UiText>();
        text.Text = "old text";
        Tweens.Text(text, "1234", 1f, false, ScrambleMode.Custom, "#").SetEase(Ease.Linear);
        // A quarter of four characters is one typed.
        Frames(16);
        Assert.Equal("1###", text.Text);
        Frames(48);
        Assert.Equal("1234", text.Text);
    }

    [Fact]
    public void CameraAspectAndViewportTweenAndTheAspectFollowsTheScreenAgainWhenReset()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        float screen = cam.Aspect;
        Tweens.Aspect(cam, 2f, 0.5f);
        Tweens.ViewportRect(cam, new Rect(0f, 0f, 0.5f, 1f), 0.5f);
        Frames(40);
        Assert.Equal(2f, cam.Aspect);
        Assert.Equal(Screen.Width * 0.5f, cam.PixelRect.Width);

        // A negative aspect is ignored, leaving the tweened value.
        cam.Aspect = -1f;
        Assert.Equal(2f, cam.Aspect);
        cam.ResetAspect();
        Assert.Equal(screen, cam.Aspect);
    }
}
