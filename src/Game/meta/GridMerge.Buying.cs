/*
 * Puts arrows onto the merge grid, whether bought with coins, earned by a rewarded video or
 * granted by a caller. All these ways meet in ChargedSpawn, which places the arrow, takes coins if
 * asked, counts the spawn and refreshes the buy state. The video way is a routine that polls two
 * flags set by OnAdComplete, and spawnWithAdRoutine marks it as busy. Arrows that cost no coins
 * also get a particle that flies to their cell.
 */
using System.Collections;
using System.Numerics;
using Fletchline.Engine;

public partial class GridMerge
{
    /// <summary>The coin spawn button: buys one arrow of the current step's level into the first empty cell.</summary>
    public void SpawnOneOrdered()
    {
        if (buyButtonSuccessBump != null && buyButtonClickable)
        {
            buyButtonSuccessBump.BumpObj();
        }

        var table = Singleton<BulletLevelController>.I;
        var wallet = Singleton<CurrencyManager>.I;
        int price = table?.GetSpawnCost() ?? 0;
        if (canPlayButton && wallet != null && wallet.CanLoseCurrency(false, price))
        {
            PlaySound(SoundModule.SoundPlayableType.Click2);
            // On a full grid the press makes its click sound but places nothing and takes no
            // coins. The return below then keeps it from being reported as a lack of coins.
            if (CheckForAvailableSpace())
            {
                ChargedSpawn(table?.GetCurrentBulletSpawnLevel() ?? 0, chargeCoins: true, out _);
            }

            return;
        }

        wallet?.InsufficientTotalCoin();
        buyButtonInsufficientFlash?.ActivateModule();
        buyButtonSuccessBump?.BumpObj();
    }

    /// <summary>The rewarded spawn button: one arrow for a watched video (at most one such spawn at a time).</summary>
    public void SpawnOneOrderedWithAd()
    {
        rewardedBuyButtonSuccessBump?.BumpObj();
        if (spawnWithAdRoutine != null)
        {
            return;
        }

        // The stored handle is also the busy flag tested above. Each way out of the routine sets
        // it back to null; a new exit must do the same or the button stays dead.
        spawnWithAdRoutine = StartRoutine(SpawnWithAdRoutine());
    }

    /// <summary>
    /// With no ad manager the whole video part is skipped and the arrow comes after the closing
    /// delay alone.
    /// </summary>
    private IEnumerator SpawnWithAdRoutine()
    {
        var ads = AdManagerBase.Instance;
        if (ads != null)
        {
            var connection = ads.AskConnection();
            while (!connection.Answered)
            {
                yield return null;
            }

            if (!connection.Online)
            {
                Toast("Network not found!");
                spawnWithAdRoutine = null;
                yield break;
            }

            if (!ads.CheckRewardedAdLoaded(SpawnArrowPlacement))
            {
                Toast("Ad not loaded!");
                spawnWithAdRoutine = null;
                yield break;
            }

            PlaySound(SoundModule.SoundPlayableType.Click2);
            ads.SetAdCompletedListener(this);
            // Both flags are reset before the ad is shown, so that a completion reported during
            // the show call is not wiped out and the loop below cannot wait for it in vain.
            canContinueAfterAd = false;
            adShowSuccessful = false;
            ads.ShowRewardedAd(SpawnArrowPlacement);
            while (!canContinueAfterAd)
            {
                yield return null;
            }

            if (!adShowSuccessful)
            {
                Toast("广告失败!");
                spawnWithAdRoutine = null;
                yield break;
            }
        }

        yield return new WaitSeconds(delayAfterAdClose);

        // Paid for by the video: the arrow takes no coins, though it counts toward the spawn step.
        int level = Singleton<BulletLevelController>.I?.GetCurrentBulletSpawnLevel() ?? 0;
        if (ChargedSpawn(level, chargeCoins: false, out var cellPos))
        {
            FreeArrowEffect(cellPos);
        }

        spawnWithAdRoutine = null;
    }

    /// <summary>
    /// Ends the wait in SpawnWithAdRoutine. Any status other than SUCCESS leads there to the
    /// failure toast and no arrow.
    /// </summary>
    public void OnAdComplete(AdCompleteStatus status)
    {
        canContinueAfterAd = true;
        adShowSuccessful = status == AdCompleteStatus.SUCCESS;
    }

    /// <summary>One reward arrow of <paramref name="spawnLevel"/>; false (and nothing changes) when the grid is full.</summary>
    public bool SpawnArrowInLevel(int spawnLevel)
    {
        if (!CheckForAvailableSpace())
        {
            return false;
        }

        if (!ChargedSpawn(spawnLevel, chargeCoins: false, out var cellPos))
        {
            return false;
        }

        FreeArrowEffect(cellPos);
        return true;
    }

    // The common tail of every spawn: place, (charge), count, refresh, hide the hint.
    private bool ChargedSpawn(int level, bool chargeCoins, out Vector3 cellPos)
    {
        // The price before the arrow lands: a free arrow for a stranded grid stays free.
        var table = Singleton<BulletLevelController>.I;
        int price = table?.GetSpawnCost() ?? 0;
        bool placed = false;
        cellPos = Vector3.Zero;
        // PlaceArrow writes its results when it finds a cell and otherwise leaves them as set
        // here, so a full grid reads as not placed. Coins and the spawn count are touched after
        // that test.
        PlaceArrow(level, ref placed, ref cellPos);
        if (!placed)
        {
            return false;
        }

        if (chargeCoins)
        {
            Singleton<CurrencyManager>.I?.LoseCurrency(false, price);
        }

        // A spawn is counted in one place: the level table if there is one, else the fallback
        // controller.
        if (table != null)
        {
            table.BulletSpawned();
        }
        else
        {
            BulletSpawnLevelController.Instance?.BulletSpawned();
        }

        UpdateBuyReady();
        tutorialObj?.SetActive(false);
        return true;
    }

    private void FreeArrowEffect(Vector3 cellPos)
    {
        if (freeArrowParticle == null)
        {
            UpdateBuyReady();
            return;
        }

        var fx = freeArrowParticle;
        // The same particle object serves each free arrow and ends its flight at a cell, so it is
        // put back to its starting point first.
        fx.Position = freeArrowParticlePos0;
        fx.SceneObject.SetActive(true);
        Tweens.Move(fx, cellPos + 0.3f * Vector3.UnitY, 0.5f).OnComplete(() =>
        {
            // The particle may be gone by the time the move ends; the buy state is refreshed
            // either way.
            if (fx != null)
            {
                fx.SceneObject.SetActive(false);
            }

            UpdateBuyReady();
        });
    }

    private static void Toast(string text) => CanvasMessageText.instance?.CreateText(text, 2f);

    private static void PlaySound(SoundModule.SoundPlayableType type) => SoundModule.Instance?.PlayClip(type);
}
