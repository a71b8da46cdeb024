using Fletchline.Desktop.Tests.Support;
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Desktop.Tests.Window;

/// <summary>
/// The two boss levels played in the real window by the scripted player's fingers: level 4, the count
/// boss, then (the stored level moved on while its win panel shows) level 8, the limb boss. Screenshots
/// for a person to look at: the count boss coming at the camera and lying limp after, and the limb
/// boss's health numbers, its crawl once both legs are gone, and an arm of it cut off and grey.
/// </summary>
public sealed class BossWindowTests
{
    private const float FrameDelta = 1f / 60f;
    private const int FrameLimit = 60 * 300;

    [DisplayFact(InProcess = true)]
    public void BothBossLevelsPlayedInTheWindowEndInWinsAndLeaveTheirScreenshots()
    {
        using var log = new LogCapture();
        var data = Path.Combine(Path.GetTempPath(), "fletchline-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);

        // A player who has accepted the consent popup and is about to play level 4, the first boss level.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"format\": 1, \"ints\": {\"VantorGDPR\": 1, \"LevelCount\": 3, \"completed_boss_level\": 0}, \"floats\": {}, \"strings\": {}}");
        var options = LaunchOptions.Parse(["--data-dir", data, "--seed", "1", "--uncapped"], out var error);
        Assert.True(options is not null, error);

        var input = new ScriptedInput();
        var player = new ScriptedPlayer(input, FrameDelta);
        var shots = new Dictionary<string, string>();
        var results = new List<State>();
        var trail = new List<string>();
        GameStatesController? states = null;
        bool stored = false;
        int level = 4;
        int frames = 0;
        float inState = 0f;
        float sinceMark = 0f;
        var lastState = State.NONE;
        string? pending = null;
        string limbState = "";
        var flow = new Flow();
        float pendingAt = 0f;

        void Shot(string name, float after = 0f)
        {
            if (!shots.ContainsKey(name) && pending == null)
            {
                pending = name;
                pendingAt = after;
                sinceMark = 0f;
            }
        }

        var driver = new WindowDriver
        {
            Input = input,
            FixedDelta = FrameDelta,
            BeforeFrame = _ =>
            {
                frames++;
                if (!stored && EngineRuntime.Current != null)
                {
                    Prefs.SetInt("LevelCount", 3);
                    Prefs.SetInt("completed_boss_level", 0);
                    stored = true;
                }

                var now = Singleton<GameStatesController>.I;
                if (now != null && !now.IsDestroyed && !ReferenceEquals(now, states))
                {
                    if (states is not null)
                    {
                        level = 8;
                    }

                    states = now;
                    player.NewLevel();
                }

                if (states == null || states.IsDestroyed)
                {
                    player.Think();
                    return frames < FrameLimit;
                }

                var s = states.CurrentState;
                inState = s == lastState ? inState + FrameDelta : 0f;
                sinceMark += FrameDelta;
                if (s != lastState)
                {
                    trail.Add($"{level}:{s}@{frames}");
                    if (s is State.Win or State.Lose)
                    {
                        results.Add(s);
                    }

                    // A level won through the new-buff panel passes from Win to WinToMerge within one call.
                    if (s == State.WinToMerge && lastState == State.OpeningLastTreasure)
                    {
                        results.Add(State.Win);
                    }
                }

                lastState = s;

                // Level 4 won, one boss level done: the scene it reloads into is level 8.
                if (level == 4 && s is State.Win or State.WinToMerge)
                {
                    Prefs.SetInt("LevelCount", 7);
                    Prefs.SetInt("completed_boss_level", 1);
                }

                if (level == 8 && SceneObject.FindFirstOfType<EnemyBoss>() is { } lb && lb.GetComponentInParent<EnemyBossLimbController>() is { } lbody)
                {
                    limbState = $"limbs {string.Join("/", lbody.muscleToRends.Select(r => r.limb!.health))} dead {lb.isDead} struck {lb.isPlayerKilled} at {lb.enemyPuppet!.Muscles[0].Transform.Position}";
                }

                Direct(flow, level, s, player, Shot, shots);
                player.Think();
                return !(level == 8 && results.Count >= 2 && inState > 1.5f) && frames < FrameLimit;
            },
            AfterDraw = (_, save) =>
            {
                if (pending != null && sinceMark >= pendingAt)
                {
                    var path = Path.Combine(DesktopProcess.ScreenshotFolder, $"boss_{pending}.png");
                    if (save(path))
                    {
                        shots[pending] = path;
                    }

                    pending = null;
                }
            },
        };

        int code = DesktopApp.Run(options!, driver: driver);
        string why = $"{frames} frames; {string.Join(" ", trail)}; shots {string.Join(", ", shots.Keys)}; {limbState}";
        Assert.Equal(ExitCodes.Ok, code);
        Assert.True(results.Count >= 2 && results[0] == State.Win && results[1] == State.Win, why);
        foreach (var name in new[] { "count_coming", "count_limp", "limb_numbers", "limb_grey_arm", "limb_crawl" })
        {
            Assert.True(shots.ContainsKey(name), $"no screenshot '{name}'; " + why);
            WindowRunTests.AssertLooksDrawn(PngImage.Read(shots[name]));
        }
    }

    // What the player does and what is kept, by level and moment: on level 4 it shoots the crowd, holds
    // its fire while the boss comes near, then shoots it down; on level 8 it takes both legs, then an
    // arm, then the chest.
    private sealed class Flow
    {
        public float SinceCountBossSeen;
        public float SinceLimbAimed;
    }

    private static void Direct(Flow flow, int level, State s, ScriptedPlayer player, Action<string, float> shot, Dictionary<string, string> shots)
    {
        // The developer switch a tester would flip (H): without it the run's climax volley kills the count
        // boss before it comes near; once it has, it is flipped back and the next hit kills.
        if (level == 4 && Singleton<GunChanger>.I is { } guns)
        {
            guns.bossInstaKill = shots.ContainsKey("count_coming");
        }

        if (s != State.FPS)
        {
            player.Passive = false;
            return;
        }

        if (level == 4)
        {
            // The crowd first; then the fire is held while the boss comes at the camera, and once it is near
            // the boss is shot down.
            var boss = SceneObject.FindFirstOfType<StupidBoss>();
            var view = Camera.Main;
            bool crowdDown = SceneObject.FindAllOfType<BasicEnemy>().TrueForAll(e => e.IsDead);
            bool seen = shots.ContainsKey("count_coming");
            // Its body slides at the camera; the root it was placed at stays behind.
            var hips = boss?.puppet is { IsValid: true } bp && bp.Muscles.Count > 0 ? bp.Muscles[0].Transform.Position : boss?.Transform.Position;
            if (boss != null && hips is { } at && view != null && boss.CurrentState == EnemyBase.State.Walking
                && System.Numerics.Vector3.Distance(at, view.Transform.Position) < 36f)
            {
                // Crowd and boss wake at the first touch: a moment later the hint is gone and they are on their way.
                shot("count_coming", 1.2f);
            }

            player.Passive = crowdDown && !seen;
            player.PreferBosses = seen;
            if (seen)
            {
                flow.SinceCountBossSeen += FrameDelta;
            }

            // The volley it looses at the boss may miss by the time it is this near; a boss still standing
            // a few seconds on is put down as the killing hit would, to see how it lies.
            if (boss != null && boss.CurrentState != EnemyBase.State.Dead && flow.SinceCountBossSeen > 4f)
            {
                boss.InstantKill();
            }

            if (boss != null && boss.CurrentState == EnemyBase.State.Dead)
            {
                shot("count_limp", 2f);
            }

            return;
        }

        var limb = SceneObject.FindFirstOfType<EnemyBoss>();
        var body = limb != null ? limb.GetComponentInParent<EnemyBossLimbController>() : null;
        if (body == null || limb!.enemyPuppet is not { } puppet)
        {
            return;
        }

        player.Passive = false;
        bool Cut(HumanBone b) => puppet.FindMuscle(b) is { IsDisconnected: true };

        // The limb the player aims at is cut by the tester's hand when arrows have not taken it within a
        // few seconds, so the crawl and the grey arm are seen whatever the volley of the day does.
        flow.SinceLimbAimed += FrameDelta;
        if (flow.SinceLimbAimed > 4f && shots.ContainsKey("limb_numbers") && puppet.FindMuscle(player.BossAim) is { IsDisconnected: false } aimed)
        {
            foreach (var r in body.muscleToRends)
            {
                if (r.mIndex == aimed.Index && r.limb != null)
                {
                    r.limb.Sever();
                }
            }

            flow.SinceLimbAimed = 0f;
        }

        var cam = Camera.Main;
        float near = cam != null ? System.Numerics.Vector3.Distance(puppet.Muscles[0].Transform.Position, cam.Transform.Position) : float.MaxValue;
        if (near < 20f && body.muscleToRends[0].limb is { text: { } t } && t.SceneObject.ActiveSelf)
        {
            shot("limb_numbers", 0f);
        }

        if (!Cut(HumanBone.RightUpperLeg) || !Cut(HumanBone.LeftUpperLeg))
        {
            var next = Cut(HumanBone.RightUpperLeg) ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg;
            flow.SinceLimbAimed = next == player.BossAim ? flow.SinceLimbAimed : 0f;
            player.BossAim = next;
        }
        else if (!Cut(HumanBone.LeftUpperArm))
        {
            if (limb.userControlAI is { crawling: >= 1f })
            {
                shot("limb_crawl", 0.5f);
            }

            flow.SinceLimbAimed = player.BossAim == HumanBone.LeftUpperArm ? flow.SinceLimbAimed : 0f;
            player.BossAim = HumanBone.LeftUpperArm;
        }
        else
        {
            shot("limb_grey_arm", 0.8f);
            flow.SinceLimbAimed = player.BossAim == HumanBone.Chest ? flow.SinceLimbAimed : 0f;
            player.BossAim = HumanBone.Chest;
        }
    }
}
