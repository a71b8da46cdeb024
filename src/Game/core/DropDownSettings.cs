/*
 * Each click on changeButton runs Change, which flips the open flag and has Fold start a move and
 * a fade on both groups. Close goes through Change only while open, so calling it when already
 * folded does nothing.
 */
using System.Numerics;
using Fletchline.Engine;

/// <summary>The settings fold-out: two button groups that slide out below their button and fade in.</summary>
public sealed class DropDownSettings : Singleton<DropDownSettings>
{
    public const float FoldDuration = 1f;

    public CanvasGroup? up;
    public float upLocalYPos = -177.9998f;
    public CanvasGroup? down;
    public float downLocalYPos = -480f;
    /// <summary>
    /// OnStart applies no pose, so a starting value here must match how the groups are placed in
    /// the scene.
    /// </summary>
    public bool open;
    public UiButton? changeButton;

    protected override void OnStart()
    {
        if (changeButton != null)
        {
            changeButton.Clicked += Change;
        }
    }

    protected override void OnDestroyed()
    {
        if (changeButton != null)
        {
            changeButton.Clicked -= Change;
        }
    }

    /// <summary>Folds out when closed, in when open; earlier fold tweens are left running.</summary>
    public void Change()
    {
        bool wasOpen = open;
        // Flipped before the one-second tweens finish, so a click halfway through already folds
        // the other way.
        open = !open;
        if (wasOpen)
        {
            Fold(up, Vector3.Zero, 0f);
            Fold(down, Vector3.Zero, 0f);
        }
        else
        {
            Fold(up, new Vector3(0f, upLocalYPos, 0f), 1f);
            Fold(down, new Vector3(0f, downLocalYPos, 0f), 1f);
        }
    }

    public void Close()
    {
        if (open)
        {
            Change();
        }
    }

    private static void Fold(CanvasGroup? group, Vector3 localPosition, float alpha)
    {
        // An unset group is skipped and the other still folds.
        if (group == null)
        {
            return;
        }

        Tweens.LocalMove(group.Transform, localPosition, FoldDuration);
        Tweens.Fade(group, alpha, FoldDuration);
    }
}
