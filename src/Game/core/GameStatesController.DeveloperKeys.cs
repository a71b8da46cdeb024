/*
 * Lets a developer force a loss or a win, or change the guns' fire rate, from the keyboard. The
 * keys form one else-if chain, so a call acts on a single key and the earlier test wins when
 * several go down together. ReloadLevel gives other code a public way into LeaveLevel.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Platform;
using VantorSDK;

public partial class GameStatesController
{
    private void DeveloperKeys()
    {
        if (Input.GetKeyDown(Key.Alpha1))
        {
            Singleton<UIManager>.I?.Fail();
            Singleton<PlayerMovementController>.I?.StopFollow();
            Shake();
            Haptic(HapticPreset.Failure);
            CurrentState = State.Lose;
            Singleton<CurrencyManager>.I?.LoseGame();
        }
        else if (Input.GetKeyDown(Key.Alpha2))
        {
            ChangeFireRate(fireRateStep);
        }
        else if (Input.GetKeyDown(Key.Alpha3))
        {
            ChangeFireRate(-fireRateStep);
        }
        else if (Input.GetKeyDown(Key.Y))
        {
            SmallWin(true);
        }
        else if (Input.GetKeyDown(Key.U))
        {
            BigWin();
        }
    }

    /// <summary>
    /// Leaves the level the common way (tweens cleared, the cover faded in, the scene reloaded, the
    /// level's coins banked), for developer aids that change the level.
    /// </summary>
    public void ReloadLevel() => LeaveLevel();

    /// <summary>
    /// Reaches each gun in the changer's list, not just the first, skipping empty slots; a negative
    /// amount is how the third key asks for a decrease.
    /// </summary>
    private static void ChangeFireRate(float amount)
    {
        var changer = Singleton<GunChanger>.I;
        if (changer == null)
        {
            return;
        }

        for (int k = 0; k < changer.guns.Count; k++)
        {
            if (changer.guns[k] != null)
            {
                changer.guns[k].FireRateCollect(amount);
            }
        }
    }
}
