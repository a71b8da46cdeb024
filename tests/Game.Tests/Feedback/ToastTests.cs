/*
 * Checks the small feedback components of the interface: toasts, gradient fades, link buttons and
 * slide-ins. A test builds a little scene by hand, lets time pass with Steps, where one step
 * stands for 0.02 s, and then reads the scene state. The toast tests share two helpers: Toasts
 * builds the hierarchy that messages are copied from, and Live finds the copies that are showing.
 * Delegates put into LinkOpener.Handler collect addresses in a list instead of opening them.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Platform;

namespace Fletchline.Game.Tests.Feedback;

public sealed class ToastTests : FeedbackFixture
{
    private static CanvasMessageText Toasts()
    {
        var root = new SceneObject("Toasts", rect: true);
        var template = new SceneObject("ToastTemplate", rect: true);
        // The template has to be a child of the message component's object, and inactive, because
        // the tests count it among the children while Live passes over it.
        template.Transform.SetParent(root.Transform, false);
        ((RectTransform)template.Transform).AnchoredPosition = new Vector2(0f, 260f);
        template.AddComponent<UiImage>();
        var text = new SceneObject("Text", rect: true);
        text.Transform.SetParent(template.Transform, false);
        template.SetActive(false);
        var toasts = root.AddComponent<CanvasMessageText>();
        toasts.messageText = text.AddComponent<UiText>();
        return toasts;
    }

    /// <summary>
    /// Returns the active child with the given position among active children, or null when there
    /// are too few. The count moves only on active children, since &amp;&amp; skips seen++ for the
    /// others: with an inactive template and toasts A and B, index 1 compares 0 at A, then 1 at B,
    /// and returns B.
    /// </summary>
    private static Transform? Live(CanvasMessageText toasts, int index = 0)
    {
        int seen = 0;
        for (int k = 0; k < toasts.Transform.ChildCount; k++)
        {
            var child = toasts.Transform.GetChild(k);
            if (child.SceneObject.ActiveSelf && seen++ == index)
            {
                return child;
            }
        }

        return null;
    }

    [Fact]
    public void AToastGrowsStaysAndShrinksOnItsTimeline()
    {
        var toasts = Toasts();
        Steps(1);
        toasts.CreateText("x", 2f);
        var toast = Live(toasts)!;
        Assert.Equal("x", toast.GetChild(0).SceneObject.GetComponent<UiText>()!.Text);
        Assert.Equal(new Vector3(0f, 260f, 0f), toast.Position);
        Assert.Equal(0.1f, toast.LocalScale.X, 3);

        Steps(7); // 0.14 s: growing
        Assert.InRange(toast.LocalScale.X, 0.2f, 0.99f);
        Steps(10); // 0.34 s: full size
        Assert.Equal(1f, toast.LocalScale.X, 3);
        Steps(66); // 1.66 s: still full size
        Assert.Equal(1f, toast.LocalScale.X, 3);
        Steps(5); // 1.76 s: shrinking
        Assert.InRange(toast.LocalScale.X, 0.11f, 0.99f);
        Steps(6); // 1.88 s: nearly gone
        Assert.NotNull(Live(toasts));
        Steps(2); // 1.92 s
        Assert.Null(Live(toasts));
        // The one remaining child is the template, so the finished toast was removed and not
        // merely switched off.
        Assert.Equal(1, toasts.Transform.ChildCount);
    }

    [Fact]
    public void ToastsOverlapAndEachKeepsItsOwnScheduleWhileTooShortPeriodsEndAtOnce()
    {
        var toasts = Toasts();
        Steps(1);
        toasts.CreateText("short");
        Steps(10);
        toasts.CreateText("long", 2f);
        toasts.CreateText("tiny", 0.1f);
        // Four children are the template and three toasts. At the next check "tiny" is gone, and
        // at the last "short" is gone too, which leaves the template and "long".
        Assert.Equal(4, toasts.Transform.ChildCount);
        Steps(15); // 0.5 s since the first, 0.3 s since the others
        Assert.Equal(3, toasts.Transform.ChildCount);
        Steps(15); // the short one has lasted 0.7 s
        Assert.Equal(2, toasts.Transform.ChildCount);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void TheDeveloperKeyNShowsTheDeveloperToastOnlyInDeveloperMode()
    {
        var toasts = Toasts();
        Steps(1);
        Script.TapKey(Key.N);
        Steps(2);
        Assert.Null(Live(toasts));

        // The same key is tapped in both halves, so the switch alone accounts for the different
        // result.
        Input.DeveloperMode = true;
        Script.TapKey(Key.N);
        Steps(1);
        Assert.Equal("You Are Amazing!", Live(toasts)!.GetChild(0).SceneObject.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void AGradientFadesInFromATenthOfItsAlphaEveryTimeItIsShown()
    {
        var obj = new SceneObject("Panel", rect: true);
        // The object is inactive while it is put together, so the fade first runs with its
        // gradient assigned and the original alphas in place.
        obj.SetActive(false);
        var gradient = obj.AddComponent<UiGradient>();
        gradient.Color1 = new Color(1f, 0f, 0f, 1f);
        gradient.Color2 = new Color(0f, 0f, 1f, 0.5f);
        obj.AddComponent<GradientFadeInOut>().backgroundGradient = gradient;
        // The second round shows that activating the object again restarts the fade. A tenth is
        // taken of each colour's own alpha: 1 gives 0.1 and 0.5 gives 0.05. After 12 steps, 0.24
        // s, both colours must be back exactly.
        for (int round = 0; round < 2; round++)
        {
            obj.SetActive(true);
            Assert.Equal(0.1f, gradient.Color1.A, 3);
            Assert.Equal(0.05f, gradient.Color2.A, 3);
            Steps(5);
            Assert.InRange(gradient.Color1.A, 0.2f, 0.99f);
            Steps(7);
            Assert.Equal(new Color(1f, 0f, 0f, 1f), gradient.Color1);
            Assert.Equal(new Color(0f, 0f, 1f, 0.5f), gradient.Color2);
            obj.SetActive(false);
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void ALinkButtonThatBumpsOpensOncePerBumpAndOneThatDoesNotOpensEveryTap(bool bump, int opened)
    {
        var links = new List<string>();
        LinkOpener.Handler = links.Add;
        var obj = new SceneObject("Link", rect: true);
        var button = obj.AddComponent<UiButton>();
        var link = obj.AddComponent<URLButton>();
        link.url = "https://example.org/game";
        link.bumpOnClick = bump;
        link.bumpTarget = obj.Transform;
        Steps(1);

        // Both clicks come before time moves on. With the bump the second falls into the first
        // one's animation and is dropped; without it both open the link. By the end of the 20
        // steps the used flag must be down again.
        button.Click();
        button.Click();
        Steps(20);
        Assert.Equal(opened, links.Count);
        Assert.All(links, l => Assert.Equal("https://example.org/game", l));
        Assert.False(link.used);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a link")]
    [InlineData("")]
    public void TheLinkOpenerRefusesAnythingButWebAddresses(string url)
    {
        var links = new List<string>();
        LinkOpener.Handler = links.Add;
        // A refusal has two signs: the return value is false, and the handler is not called.
        Assert.False(LinkOpener.Open(url));
        Assert.Empty(links);
    }

    [Fact]
    public void AnElementSlidesInFromItsRightToWhereItWas()
    {
        var obj = new SceneObject("Card", rect: true);
        obj.Transform.Position = new Vector3(10f, 20f, 0f);
        obj.AddComponent<SlideInOnAppear>();
        Steps(1);
        // Only the direction is checked here, not the distance; the exact resting position is
        // compared after the slide has ended.
        Assert.True(obj.Transform.Position.X > 10f);
        Steps(20);
        Assert.Equal(new Vector3(10f, 20f, 0f), obj.Transform.Position);
    }
}
