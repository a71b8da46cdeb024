/*
 * Changes state reached through static members under one runtime, restarts the fixture, then reads
 * the same members under the second runtime. The order matters: first draws are noted before
 * anything else is drawn, the instances are confirmed set before the restart, and the null and
 * empty checks come before the test adds objects to the new runtime. Old event listeners are
 * tested last, by raising the same events again.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Platform;

namespace Fletchline.Game.Tests.Core;

/// <summary>Everything a runtime holds goes with it: the next runtime in the process starts as a fresh game would.</summary>
public sealed class RuntimeIsolationTests
{
    [Fact]
    public void ARuntimeMadeAfterAnotherSharesNoneOfItsState()
    {
        uint gameplayFirst;
        uint looksFirst;
        int oldLevelStarts = 0;
        int oldNetworkReports = 0;
        // Held in a local so that its identity can be compared after the restart.
        var oldBackend = new NullAudioBackend();
        // The final random checks need the second runtime to begin from this seed as well,
        // although Restart is given only a screen size.
        using var fixture = new RuntimeFixture(o => (o.Seed, o.ScreenWidth, o.ScreenHeight) = (5, 700, 1200));

        // The first runtime, left with every kind of state it holds changed; the restart disposes it.
        {
            var first = fixture.Runtime;
            // The first value of each source is kept, and the draws that follow move both sources
            // on. A source carried over would continue from there and not repeat these values.
            gameplayFirst = Rand.Current.NextUInt();
            looksFirst = Rand.Looks.NextUInt();
            Rand.Range(0, 10);
            Rand.Looks.Range(0, 10);

            Screen.SetSize(300, 400);
            Screen.Dpi = 200f;
            Input.DeveloperMode = true;
            AudioSystem.Backend = oldBackend;
            Assets.Register(new Material { Name = "LeftBehind" });
            Physics.Gravity = new Vector3(0f, -1f, 0f);
            Physics.IgnoreLayerCollision(3, 4);
            Layers.Set(5, "Old");
            Reachability.Current = NetworkReachability.NotReachable;

            new SceneObject("Camera").AddComponent<CameraShaker>();
            new SceneObject("Sounds").AddComponent<SoundModule>();
            new SceneObject("Toasts").AddComponent<CanvasMessageText>();
            Singleton<GameStatesController>.I = new SceneObject("States").AddComponent<GameStatesController>();
            // The static dictionaries get entries directly, so leftovers can be detected without
            // building real pools.
            ObjectPooler.PoolDictionary[ObjectPooler.ObjectType.Default] = new List<Queue<SceneObject>>();
            ObjectPoolerBullet.PoolToSpawnLeft[0] = 3;
            // Both listeners write to locals of this test, so a call made after the restart would
            // still be counted.
            LevelManager.OnLevelStartedEvent += _ => oldLevelStarts++;
            AdManagerBase.networkStateBroadcaster += _ => oldNetworkReports++;
            first.Frame(1f / 60f);

            // Without these two checks, the later null checks could pass simply because the
            // instances had never been set.
            Assert.NotNull(CameraShaker.Instance);
            Assert.NotNull(SoundModule.Instance);
        }

        fixture.Restart(o => (o.ScreenWidth, o.ScreenHeight) = (540, 960));

        // The size is the one given to Restart, neither the first runtime's 700 by 1200 nor the
        // 300 by 400 set later, and the DPI is back from 200 to 96.
        Assert.Equal((540, 960, 96f), (Screen.Width, Screen.Height, Screen.Dpi));
        Assert.False(Input.DeveloperMode);
        Assert.NotSame(oldBackend, AudioSystem.Backend);
        Assert.False(Assets.TryGet<Material>("LeftBehind", out _));
        Assert.True(Assets.TryGet<Mesh>("Box", out _), "every runtime starts with the built-in meshes");
        Assert.Equal(Physics.DefaultGravity, Physics.Gravity);
        Assert.False(Physics.GetIgnoreLayerCollision(3, 4));
        Assert.Equal("", Layers.LayerToName(5));
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Reachability.Current);

        Assert.Null(CameraShaker.Instance);
        Assert.Null(SoundModule.Instance);
        Assert.Null(CanvasMessageText.instance);
        Assert.Null(Singleton<GameStatesController>.I);
        Assert.Empty(ObjectPooler.PoolDictionary);
        Assert.Empty(ObjectPoolerBullet.PoolToSpawnLeft);

        // The old runtime's listeners are not called by the new one's events.
        int levelStarts = 0;
        LevelManager.OnLevelStartedEvent += _ => levelStarts++;
        new SceneObject("Levels").AddComponent<LevelManager>().SendNewLevel();
        new SceneObject("Ads").AddComponent<AdManagerBase>().CheckInternetConnection();
        // The 1 proves that the level event was really raised, so the 0 beside it means the old
        // listener is gone and not that nothing happened.
        Assert.Equal((1, 0, 0), (levelStarts, oldLevelStarts, oldNetworkReports));

        // The same seed starts both sources over.
        Assert.Equal(gameplayFirst, Rand.Current.NextUInt());
        Assert.Equal(looksFirst, Rand.Looks.NextUInt());
    }
}
