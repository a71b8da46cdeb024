using System.Numerics;
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Play;

/// <summary>
/// Level 3's shoot-out against the hard hex field: the coins that broken cells release fly to the
/// runner's catcher and are taken there, and a bow cell broken in first person hands its bow over, which
/// the view then shows in the first-person hold.
/// </summary>
public sealed class ShootOutPickupsTests
{
    [Fact]
    public void PickupsReleasedInTheShootOutAreTakenAtTheCatcherAndABowJoinsInTheFirstPersonHold()
    {
        using var game = new GameFixture();
        var session = new PlaySession(game.Host, new ScriptedPlayer(game.Host));
        game.Context = () => "path " + string.Join(" > ", session.Path);
        game.Step("open the loading scene", () => Assert.True(game.Host.Start(), "the first scene could not be built"));
        game.Step("store level 3 with one hex end done and a grid of third-tier arrows", () =>
        {
            Prefs.SetInt("LevelCount", 2);
            Prefs.SetInt(LevelMatrixHolder.HexaEndCountKey, 1);
            Prefs.SetInt(UnlockStatesManager.MaxArrowTierKey, 4);
            for (int column = 0; column < 4; column++)
            {
                Prefs.SetInt(GridElement.SaveKey(0, column), 3);
                Prefs.SetInt(GridElement.SaveKey(1, column), 3);
            }
        });
        game.Until("merge screen of level 3 shown", () => GameFixture.MergeScreenShown, 1200);

        var pickups = new List<PlayerCollectible>();
        var hovering = new Dictionary<PlayerCollectible, float>();
        var longest = 0f;
        PlayerCollectible? bow = null;
        float inFps = 0f;
        float sinceBow = 0f;
        (int Guns, int Tier, bool Held)? afterBow = null;
        session.PlayLevel(eachFrame: () =>
        {
            var states = Singleton<GameStatesController>.I;
            var runner = Singleton<PlayerMovementController>.I;
            if (states is not { IsDestroyed: false, CurrentState: State.FPS } || runner == null || runner.IsDestroyed)
            {
                return;
            }

            inFps += game.Host.FixedDelta;
            var merge = Singleton<MergeGunController>.I!;
            var changer = Singleton<GunChanger>.I!;
            if (bow is null && inFps > 3f)
            {
                // A bow cell the arrows have broken in first person, or else one broken as enough arrows
                // would. (A taken pickup is destroyed a moment later: only a plain reference test tells it
                // from none.)
                foreach (var cell in SceneObject.FindAllOfType<PowerUpHex>())
                {
                    if (cell.playerCollectible is { currentType: PlayerCollectible.CollectibleType.Gun } held)
                    {
                        bow = held;
                        if (!held.IsActive)
                        {
                            cell.Activate();
                        }

                        break;
                    }
                }
            }

            // A second after it was taken the view's bow has settled.
            sinceBow = bow is { didActivate: true } ? sinceBow + game.Host.FixedDelta : 0f;
            if (afterBow == null && sinceBow > 1f)
            {
                var main = changer.guns.Count > 0 ? changer.guns[0] : null;
                afterBow = (changer.guns.Count, merge.currentIndexx, main != null && Vector3.Distance(main.Transform.LocalPosition, main.localPosEndGame) < 1e-3f);
            }

            var catcher = runner.Transform.Position + new Vector3(0f, PlayerCollectible.FlightTargetHeight, 0f);
            SceneObject.FindAllOfType(pickups);
            foreach (var p in pickups)
            {
                hovering.TryGetValue(p, out float t);
                hovering[p] = p.IsActive && !p.didActivate && Vector3.Distance(p.Transform.Position, catcher) < 0.5f ? t + game.Host.FixedDelta : 0f;
                longest = MathF.Max(longest, hovering[p]);
            }
        });

        Assert.True(bow is not null, "the field has no bow cell");
        Assert.True(longest < 0.5f, $"a pickup hovered at the catcher for {longest:F2} s without being taken");
        Assert.True(bow!.didActivate, "the bow pickup broken in the shoot-out was never taken");
        Assert.True(afterBow is { Guns: 1, Held: true }, $"after the bow pickup: {afterBow}");
        Assert.Equal(bow.intField, afterBow!.Value.Tier);
    }
}
