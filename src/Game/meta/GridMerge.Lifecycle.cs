/*
 * Prepares the merge grid in stages. OnCreate publishes the singleton and records rest positions
 * and scale, OnStart builds the cells and wires the buttons, and RestoreGrid follows 0.02 s later.
 * RestoreGrid brings back the stored arrows, sets restored and starts an empty grid off with the
 * tutorial or one arrow; half a second later the buy state is refreshed.
 */
using System.Collections;
using System.Numerics;
using Fletchline.Engine;

public partial class GridMerge
{
    protected override void OnCreate()
    {
        // The wallet refreshes the buy state of this grid after every gain, even while it is hidden.
        I = this;
        firstPositionX = Transform.Position.X;
        if (freeArrowParticle != null)
        {
            freeArrowParticlePos0 = freeArrowParticle.Position;
        }

        // Height over width, so a 1080 x 1920 screen gives about 1.78; the cast keeps the division
        // from truncating to a whole number.
        screenAspectRatio = Screen.Width > 0 ? (float)Screen.Height / Screen.Width : 16f / 9f;
        if (mergeCam != null)
        {
            mergeCamPos0 = mergeCam.Position;
        }

        if (buyButtonBump != null)
        {
            buyButtonScale0 = buyButtonBump.Transform.LocalScale;
        }
    }

    protected override void OnStart()
    {
        BuildGridCells();
        if (buyButtonSuccessBump != null)
        {
            buyButtonInsufficientFlash = buyButtonSuccessBump.GetComponent<EffectModuleTextColorLerp>();
        }

        if (spawnButton != null)
        {
            spawnButton.Clicked += SpawnOneOrdered;
        }

        if (spawnButtonWithAd != null)
        {
            spawnButtonWithAd.Clicked += SpawnOneOrderedWithAd;
        }

        if (playButton != null)
        {
            playButton.Clicked += PlayButton;
        }

        bulletInsertParticleHolder?.SetActive(false);
        Timer()?.DelayedCall(0.02f, RestoreGrid);
    }

    private static UtilityRoutines? Timer() => Singleton<UtilityRoutines>.I;

    private static int LevelIndex() => Singleton<LevelManager>.I?.LevelIndex ?? 0;

    private void RestoreGrid()
    {
        bool any = false;
        RestoreCells(ref any);
        // Set only after RestoreCells, because IsStranded would otherwise take a grid still
        // waiting for its arrows as empty.
        restored = true;
        if (HasGrid && !any)
        {
            if (LevelIndex() == 0)
            {
                Timer()?.DelayedCall(0.25f, ShowTutorial);
            }
            else
            {
                // The first arrow of a fresh grid is a gift, not a purchase.
                bool placed = false;
                var pos = Vector3.Zero;
                PlaceArrow(Singleton<BulletLevelController>.I?.GetCurrentBulletSpawnLevel() ?? 0, ref placed, ref pos);
            }
        }

        Timer()?.DelayedCall(0.5f, () =>
        {
            var ads = AdManagerBase.Instance;
            // With ads, a firstRewardedSpawnLevel of 3 opens rewarded spawns from level index 3;
            // without them, from index 1.
            rewardedSpawnAvailable = ads != null ? LevelIndex() >= ads.firstRewardedSpawnLevel : LevelIndex() > 0;
            UpdateBuyReady();
        });
    }

    private void ShowTutorial()
    {
        // Play may have been pressed during the 0.25 s delay, and the tutorial must not cover its
        // running sequence.
        if (!canPlayButton)
        {
            return;
        }

        tutorialObj?.SetActive(true);
        playButton?.SceneObject.SetActive(false);
        playButtonHiddden = true;
    }
}
