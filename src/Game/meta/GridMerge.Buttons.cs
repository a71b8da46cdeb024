/*
 * Keeps the Play, coin spawn and rewarded spawn buttons in step with the grid, the game state and
 * the player's coins. UpdateBuyReady reveals Play when due, then uses free space and the spawn
 * price to pick which spawn button shows and whether the coin button bumps. The bump's start and
 * stop steps share isBuyBumping, which their delayed calls check again when they fire.
 */
using System.Collections;
using System.Numerics;
using Fletchline.Engine;

public partial class GridMerge
{
    /// <summary>Refreshes the Play, coin and rewarded spawn buttons.</summary>
    public void UpdateBuyReady()
    {
        // Clearing the flag inside makes the reveal and its punch play once per hiding, however
        // often this refresh runs.
        if (playButtonHiddden && CheckCanGo())
        {
            if (playButton != null)
            {
                playButton.SceneObject.SetActive(true);
                Tweens.PunchScale(playButton.Transform, new Vector3(0.1f), 0.5f, 10, 1f);
            }

            playButtonHiddden = false;
        }

        availableSpace = CheckForAvailableSpace();
        if (availableSpace)
        {
            GiftSpaceAvailable();
        }

        var bumpObj = buyButtonBump != null ? buyButtonBump.SceneObject : null;
        // With the bump's object hidden the button takes the not-ready look, yet counts as clickable;
        // in the Merge state the steps below decide again.
        if (bumpObj != null && !bumpObj.ActiveInHierarchy)
        {
            SetBuySprite(false);
            buyButtonClickable = true;
            Tweens.Kill(bumpObj.Transform);
        }

        var states = Singleton<GameStatesController>.I;
        // Outside Merge no price is read. Clearing isBuyBumping here also cancels a bump still
        // waiting out its start delay.
        if (states == null || states.CurrentState != GameStatesController.State.Merge)
        {
            if (buyButtonBump != null)
            {
                buyButtonBump.CanInfiniteBump = false;
            }

            isBuyBumping = false;
            SetBuySprite(false);
            return;
        }

        var table = Singleton<BulletLevelController>.I;
        table?.RefreshBuyText();
        int price = table?.GetSpawnCost() ?? 0;
        var wallet = Singleton<CurrencyManager>.I;
        // A missing wallet counts as unaffordable, while a missing level table gives a price of 0.
        bool affordable = wallet != null && wallet.CanLoseCurrency(false, price);
        if (availableSpace && affordable)
        {
            ShowSpawnHolders(coin: true);
            StartBuyBump();
            SetBuySprite(true);
            buyButtonClickable = true;
        }
        else if (availableSpace)
        {
            StopBuyBump(false);
            // With space but too few coins, the rewarded button replaces the coin one only while a
            // rewarded spawn is available.
            ShowSpawnHolders(coin: !rewardedSpawnAvailable);
        }
        else
        {
            StopBuyBump(true);
            ShowSpawnHolders(coin: true);
        }
    }

    /// <summary>
    /// The holder is the button's grandparent, so toggling it also hides what surrounds the button.
    /// </summary>
    private static SceneObject? Holder(UiButton? button) => button?.Transform.Parent?.Parent?.SceneObject;

    // One of the coin and rewarded spawn buttons is shown, with the spawn-step bar under it.
    private void ShowSpawnHolders(bool coin)
    {
        Holder(spawnButtonWithAd)?.SetActive(!coin);
        Holder(spawnButton)?.SetActive(coin);
        var shown = coin ? spawnButton : spawnButtonWithAd;
        var parent = shown?.Transform.Parent;
        if (bulletRatioBar != null && parent != null)
        {
            bulletRatioBar.SetParent(parent, true);
            bulletRatioBar.SetAsFirstSibling();
            // Read after the bar has moved, so this is the shown button's holder and the upgrade
            // animation follows the bar there.
            var grand = bulletRatioBar.Parent?.Parent;
            if (bulletTierUpgradeAnimation != null && grand != null)
            {
                bulletTierUpgradeAnimation.SetParent(grand, true);
                bulletTierUpgradeAnimation.SetAsFirstSibling();
            }
        }
    }

    private void StartBuyBump()
    {
        if (isBuyBumping)
        {
            return;
        }

        // Set before the delay, so refreshes during the 0.6 seconds do not queue a second bump.
        isBuyBumping = true;
        Timer()?.DelayedCall(0.6f, () =>
        {
            if (!isBuyBumping || buyButtonBump == null)
            {
                return;
            }

            var t = buyButtonBump.Transform;
            // A killed punch can leave the button mid-scale; the endless loop must start from the
            // resting scale.
            t.LocalScale = buyButtonScale0;
            Tweens.PunchScale(t, new Vector3(0.08f), 0.8f, 1, 1f).SetLoops(-1);
        });
    }

    private void StopBuyBump(bool clearEndless)
    {
        // Without a running bump, the sprite and the clickable flag stay as they are.
        if (isBuyBumping)
        {
            isBuyBumping = false;
            if (buyButtonBump != null)
            {
                if (clearEndless)
                {
                    buyButtonBump.CanInfiniteBump = false;
                }

                var t = buyButtonBump.Transform;
                Tweens.Kill(t);
                Timer()?.DelayedCall(0.3f, () =>
                {
                    // A bump restarted within the 0.3 seconds is left alone.
                    if (t != null && !isBuyBumping)
                    {
                        Tweens.Kill(t);
                    }
                });
            }

            SetBuySprite(false);
            buyButtonClickable = false;
        }
    }

    private void SetBuySprite(bool ready)
    {
        if (buyButtonImage != null)
        {
            buyButtonImage.Sprite = ready ? buyButtonReady : buyButtonNotReady;
        }
    }
}
