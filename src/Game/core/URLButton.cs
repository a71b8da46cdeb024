using System.Numerics;
using Fletchline.Engine;
using Fletchline.Platform;

/// <summary>A button that opens a web address, optionally after a short bump of its look.</summary>
public sealed class URLButton : Component
{
    public const float BumpDuration = 0.3f;

    public string url = "";

    [NonContent]
    public UiButton? button;

    public Transform? bumpTarget;
    public bool bumpOnClick;

    [NonContent]
    public bool used;

    protected override void OnStart()
    {
        button = GetComponent<UiButton>();
        if (button != null)
        {
            button.Clicked += GoToLink;
        }
    }

    protected override void OnDestroyed()
    {
        if (button != null)
        {
            button.Clicked -= GoToLink;
        }
    }

    /// <summary>Opens the link; while a bump runs, further clicks are ignored until it has opened.</summary>
    public void GoToLink()
    {
        if (used)
        {
            return;
        }

        if (!bumpOnClick)
        {
            LinkOpener.Open(url);
            return;
        }

        used = true;
        if (bumpTarget != null)
        {
            Tweens.PunchScale(bumpTarget, new Vector3(0.1f), BumpDuration, 10, 1f);
        }

        var timer = Singleton<UtilityRoutines>.I;
        if (timer != null)
        {
            timer.DelayedCall(BumpDuration, OpenAfterBump);
        }
        else
        {
            OpenAfterBump();
        }
    }

    private void OpenAfterBump()
    {
        LinkOpener.Open(url);
        used = false;
    }
}
