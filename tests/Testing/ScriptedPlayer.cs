using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Hosting;
using Fletchline.Platform.Ads;
using State = GameStatesController.State;

namespace Fletchline.Testing;

/// <summary>
/// A player made of scripted fingers, driven one frame at a time against the shipped game: on the merge
/// screen it buys what it can afford and drags equal arrows onto each other, then presses Play; in the run
/// it holds the finger and steers toward the best gate ahead; in the climax it aims at the nearest enemy,
/// or with none in view at the nearest standing hex cell in the runner's lane; on a result panel, the
/// new-buff panel or a new arrow tier's panel it presses the button. With <see cref="Passive"/> it never
/// touches the screen during the run, and in the shooting phase it only gives the one tap its hint asks
/// for, so the enemies walk through. Whatever others did to the screen
/// before it (a test's own touches), it first closes a settings panel left open over the merge screen
/// and puts down an arrow left picked up, so its own taps mean what it means by them. A full-screen ad
/// it watches to the end of its countdown and closes with the ad's close control.
/// </summary>
/// <remarks>
/// Everything it does goes through the pointer and the interface's own layout, as a person's mouse would;
/// it only reads game objects to decide where to put the finger. It allocates nothing per frame once a
/// level runs, so the level bench can drive it too.
/// </remarks>
public sealed class ScriptedPlayer
{
    private readonly ScriptedInput _input;
    private readonly float _frameDelta;
    private readonly HeadlessHost? _host;
    private bool _releaseNextFrame;
    private State _lastState = State.NONE;
    private readonly List<GridElement> _cells = new();
    private readonly List<EnemyBase> _enemies = new();
    private readonly List<PowerUpHitCounterGate> _gates = new();
    private readonly List<PowerUpHitGuardedGate> _guarded = new();
    private readonly List<GateMoney> _moneyGates = new();
    private readonly List<PowerUpHex> _hexes = new();
    private readonly List<LevelEndTreasure> _chests = new();
    private readonly List<ProgressivePowerupDartboard> _boards = new();
    private readonly List<OneHitDartColumn> _columns = new();
    private readonly List<ProgressedPowerupDoorHolder> _doors = new();
    private readonly List<StickableRotatingPole> _poles = new();
    private readonly List<PipeEnter> _pipes = new();
    private readonly List<RollRewardMaster> _rolls = new();
    private readonly List<PercentageSubscriberGateVerticalMultiShoot> _risingGates = new();
    private readonly List<SettingPanelController> _panels = new();
    private Scene? _panelScene;
    private readonly List<EnemyBoss> _bosses = new();
    private long _scanFrame = -1000;
    private float _wait;
    private bool _holding;
    private Vector2 _finger;
    private EnemyBase? _target;

    /// <summary>The enemy it aims at in the shooting phase, if any.</summary>
    public EnemyBase? Target => _target;
    private bool _levelling;
    private bool _tappedShootOut;
    private float _volleyHold;
    private int _buys;
    private int _dragStage;
    private GridElement? _dragTo;

    /// <summary>A player for a headless host: <see cref="Step"/> thinks and steps the host one frame.</summary>
    public ScriptedPlayer(HeadlessHost host)
        : this(host.Script, host.FixedDelta)
    {
        _host = host;
    }

    /// <summary>
    /// A player on any scripted input whose frames someone else runs (a window's loop): call
    /// <see cref="Think"/> before each frame, with the frame's delta given here.
    /// </summary>
    public ScriptedPlayer(ScriptedInput input, float frameDelta)
    {
        _input = input;
        _frameDelta = frameDelta;
    }

    /// <summary>Seconds a result panel is looked at before its button is pressed.</summary>
    public float PanelReadSeconds { get; set; } = 1.5f;

    /// <summary>Leaves the finger off during the run and the climax.</summary>
    public bool Passive { get; set; }

    /// <summary>Arrows bought per merge screen at most (each purchase waits for the wallet).</summary>
    public int MaxBuysPerLevel { get; set; } = 6;

    /// <summary>Purchases made on the current merge screen.</summary>
    public int Buys => _buys;

    /// <summary>Merges dragged on the current merge screen.</summary>
    public int Merges { get; private set; }

    /// <summary>The continue buttons pressed on result panels so far.</summary>
    public int PanelsClosed { get; private set; }

    /// <summary>Panels over the merge screen it closed, and arrows left picked up that it put down, so far.</summary>
    public int Tidied { get; private set; }

    private static GameStatesController? States => Singleton<GameStatesController>.I;

    /// <summary>Forgets the last level's merge screen; call after every reload of the game scene.</summary>
    public void NewLevel()
    {
        _buys = 0;
        Merges = 0;
        _dragStage = 0;
        _levelling = false;
        _tappedShootOut = false;
        _wait = 0.5f;
        Release();
    }

    /// <summary>Steps one frame of the headless game with the finger where this player wants it.</summary>
    public void Step()
    {
        Think();
        (_host ?? throw new InvalidOperationException("this player has no host to step")).Step();
    }

    /// <summary>
    /// The bytes its thinking has allocated on the calling thread so far (reading the scene can grow the
    /// engine's lookups), so a measure of the game's own bytes can leave them out.
    /// </summary>
    public long BytesThinking { get; private set; }

    /// <summary>Puts the finger where this player wants it for the coming frame.</summary>
    public void Think()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            Decide();
        }
        finally
        {
            BytesThinking += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    private void Decide()
    {
        // A click is a press held for one frame, then the release.
        if (_releaseNextFrame)
        {
            _releaseNextFrame = false;
            _input.ReleaseFinger();
            return;
        }

        if (EngineRuntime.Current is { } runtime && MediationClient.Current.Showing is { } ad)
        {
            CloseAd(ad, runtime);
            return;
        }

        var states = States;
        if (states != null && !states.IsDestroyed && Scenes.Active.Name == "Game")
        {
            Think(states);
        }
    }

    /// <summary>Watches the rewarded offers it meets (the luck token, the in-run booster, the win panel's multiplier) instead of passing them by.</summary>
    public bool WatchesRewardedOffers { get; set; }

    /// <summary>Rewarded offers it pressed the video button of, in order ("luck", "booster", "multiplier").</summary>
    public List<string> OffersWatched { get; } = new();

    /// <summary>Sets <see cref="WatchesAdsToTheEnd"/> off to close a full-screen ad as soon as it is up.</summary>
    public bool WatchesAdsToTheEnd { get; set; } = true;

    // A full-screen ad covers the game: lift the finger, wait for its countdown, press its close control.
    private void CloseAd(AdScreen ad, EngineRuntime runtime)
    {
        if (_holding || _input.PointerHeld)
        {
            _input.ReleaseFinger();
            _holding = false;
            return;
        }

        if (ad.CountdownEnded || !WatchesAdsToTheEnd)
        {
            _input.PressFinger(AdScreen.CloseCentre(runtime.Screen.Width, runtime.Screen.Height));
            _releaseNextFrame = true;
        }
    }

    private void Think(GameStatesController states)
    {
        _wait -= _frameDelta;
        if (states.CurrentState != _lastState)
        {
            // A person reads a result panel (or the new-buff panel) before pressing on.
            if (states.CurrentState is State.Win or State.Lose or State.OpeningLastTreasure)
            {
                _wait = PanelReadSeconds;
            }

            _lastState = states.CurrentState;
        }

        switch (states.CurrentState)
        {
            case State.Merge:
                MergeScreen();
                break;
            case State.Runner:
                if (WatchesRewardedOffers && BoosterOffered() is { } booster)
                {
                    // The steering finger comes off first, so the tap on the button is a fresh press.
                    if (_holding || _input.PointerHeld)
                    {
                        _input.ReleaseFinger();
                        _holding = false;
                        break;
                    }

                    if (TryWatch(booster, "booster"))
                    {
                        break;
                    }
                }

                if (Passive)
                {
                    Release();
                }
                else
                {
                    Hold(SteerPoint());
                }

                break;
            case State.FPS:
                if (Passive)
                {
                    PassiveShootOut();
                }
                else if (VolleyDue())
                {
                    // The boss volley leaves the bow when the finger lifts.
                    Release();
                }
                else
                {
                    Hold(CrosshairFinger(AimPoint()));
                }

                break;
            case State.Win:
            case State.Lose:
            case State.OpeningLastTreasure:
                Release();
                PressPanelButton();
                break;
            default:
                Release();
                break;
        }
    }

    // The hint of the shooting phase asks for a touch; a passive player gives that one tap, which wakes
    // the crowd, and then leaves the screen alone.
    private void PassiveShootOut()
    {
        if (!_tappedShootOut && Singleton<FPSTutorialController>.I is { isWaiting: true })
        {
            _tappedShootOut = true;
            ClickAt(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
            return;
        }

        Release();
    }

    // ---- merge screen ----

    private void MergeScreen()
    {
        var grid = Singleton<GridMerge>.I;
        var cover = Singleton<BackgroundManager>.I?.backgroundCanvasGroup;
        if (grid == null || (cover != null && cover.Alpha > 0f) || _wait > 0f)
        {
            return;
        }

        if (RewardedOffers())
        {
            return;
        }

        // A new arrow tier's panel covers the grid: read it, then close it.
        var tierPanel = UnlockStatesManager.Instance?.arrowUnlockPanel;
        if (tierPanel != null && tierPanel.SceneObject.ActiveInHierarchy)
        {
            if (tierPanel.closeButton != null && TryPress(tierPanel.closeButton))
            {
                PanelsClosed++;
                _wait = 0.5f;
            }

            return;
        }

        if (TidyMergeScreen())
        {
            return;
        }

        if (_dragStage > 0)
        {
            ContinueDrag();
            return;
        }

        if (TryStartMerge(grid))
        {
            return;
        }

        var wallet = Singleton<CurrencyManager>.I;
        var buy = grid.spawnButton;
        if (_buys < MaxBuysPerLevel && buy != null && buy.IsActiveAndEnabled && grid.buyButtonClickable
            && HasFreeCell(grid) && (wallet == null || wallet.CanLoseCurrency(false, Singleton<BulletLevelController>.I?.GetSpawnCost() ?? 0)))
        {
            Click(buy);
            _buys++;
            _wait = 0.4f;
            return;
        }

        var play = grid.playButton;
        if (play != null && play.IsActiveAndEnabled && grid.canPlayButton)
        {
            Click(play);
            _wait = 1f;
        }
    }

    // A panel over the grid swallows the taps, and an arrow already picked up turns the next tap into
    // its drop: either would leave every later move missing and the merge screen never left.
    private bool TidyMergeScreen()
    {
        if (OpenPanelClose() is { } close)
        {
            Click(close);
            Tidied++;
            _dragStage = 0;
            _wait = 0.3f;
            return true;
        }

        var merge = Singleton<MergeController>.I;
        if (_dragStage == 0 && merge != null && merge.HoldingState != MergeController.State.Idle)
        {
            // A touch where no cell is (the field between the track and the grid) puts it back on its cell.
            Release();
            ClickAt(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.56f));
            Tidied++;
            _wait = 0.2f;
            return true;
        }

        return false;
    }

    private UiButton? OpenPanelClose()
    {
        var scene = Scenes.Active;
        if (!ReferenceEquals(scene, _panelScene))
        {
            _panelScene = scene;
            SceneObject.FindAllOfType(_panels);
        }

        for (int i = 0; i < _panels.Count; i++)
        {
            var p = _panels[i];
            if (p != null && !p.IsDestroyed && p.settingPanel is { ActiveInHierarchy: true } && p.closeButton is { IsActiveAndEnabled: true } close)
            {
                return close;
            }
        }

        return null;
    }

    private bool HasFreeCell(GridMerge grid)
    {
        Cells(grid);
        for (int i = 0; i < _cells.Count; i++)
        {
            if (_cells[i].currentBullet == null)
            {
                return true;
            }
        }

        return false;
    }

    private void Cells(GridMerge grid)
    {
        _cells.Clear();
        for (int c = 0; c < grid.activeColumns.Count; c++)
        {
            var column = grid.activeColumns[c];
            if (column == null)
            {
                continue;
            }

            for (int r = 0; r < column.elements.Count; r++)
            {
                if (column.elements[r] is { } cell && cell.SceneObject.ActiveInHierarchy)
                {
                    _cells.Add(cell);
                }
            }
        }
    }

    private bool TryStartMerge(GridMerge grid)
    {
        int top = (Singleton<ObjectPoolerBullet>.I?.Pools.Count ?? 1) - 1;
        Cells(grid);
        for (int i = 0; i < _cells.Count; i++)
        {
            var a = _cells[i].currentBullet;
            if (a == null || a.Level >= top || a.CurrentState != BulletMerge.State.Idle)
            {
                continue;
            }

            for (int j = i + 1; j < _cells.Count; j++)
            {
                var b = _cells[j].currentBullet;
                if (b != null && b.Level == a.Level && b.CurrentState == BulletMerge.State.Idle)
                {
                    // Tap one arrow to pick it up; the next think taps the other.
                    Release();
                    ClickAt(ScreenOf(_cells[i].Transform.Position));
                    _dragTo = _cells[j];
                    _dragStage = 1;
                    return true;
                }
            }
        }

        return false;
    }

    private void ContinueDrag()
    {
        if (_dragTo == null || _dragTo.IsDestroyed)
        {
            _dragStage = 0;
            return;
        }

        // The second tap drops the picked arrow on the equal one.
        ClickAt(ScreenOf(_dragTo.Transform.Position));
        _dragStage = 0;
        _dragTo = null;
        Merges++;
        _wait = 0.5f;
    }

    // ---- run and climax ----

    // With the boss volley on, a held finger only draws the bow: lift it now and then to loose.
    private bool VolleyDue()
    {
        if (Singleton<PlayerShooter>.I is not { multipleBossActive: true })
        {
            return false;
        }

        _volleyHold += _frameDelta;
        if (_volleyHold < 0.8f)
        {
            return false;
        }

        _volleyHold = 0f;
        return true;
    }

    /// <summary>Where a player looks at an enemy: its walking body, not the spot it was placed at.</summary>
    private static Vector3 BodyOf(EnemyBase e) => e.enemyRb != null ? e.enemyRb.Transform.Position : e.Transform.Position;

    /// <summary>Where a player aims at an enemy: the chest of an active ragdoll, the middle of a classic
    /// enemy's body (a worn-down enemy is smaller, so a fixed height above its feet would fly over it into
    /// the one behind), else a metre up its body.</summary>
    private static Vector3 AimOf(EnemyBase e)
    {
        var puppet = e is BasicEnemy b ? b.puppet : e is StupidBoss s ? s.puppet : null;
        var chest = puppet != null && puppet.IsValid ? puppet.FindMuscle(HumanBone.Chest) ?? puppet.Muscles[0] : null;
        if (chest != null && !chest.IsDisconnected)
        {
            return chest.Transform.Position + new Vector3(0f, 0.1f, 0f);
        }

        if (e is EnemyClassic c && c.ragdollRbs.Count > 0 && c.ragdollRbs[0] != null)
        {
            return c.ragdollRbs[0].Transform.Position + new Vector3(0f, 0.15f * c.Transform.LossyScale.Y, 0f);
        }

        return BodyOf(e) + new Vector3(0f, 1f, 0f);
    }

    private Vector2 SteerPoint()
    {
        var runner = Singleton<PlayerMovementController>.I;
        float targetX = 0f;
        if (runner != null)
        {
            targetX = GateChooser is { } choose ? choose(runner.Transform.Position) : ChooseLane(runner.Transform.Position);
        }

        // The swerve maps the middle 80 % of the width onto the track's reach (+-2.4); keep the finger a
        // little below the middle so the bow aims down the track.
        const float reach = 2.4f;
        float share = 0.1f + (0.8f * (Math.Clamp(targetX, -reach, reach) + reach) / (2f * reach));
        return new Vector2(Math.Clamp(share * Screen.Width, 1f, Screen.Width - 1f), Screen.Height * 0.35f);
    }

    // What the player looks for on screen: gates, enemies and hex cells. A scan of the scene now and
    // then is enough to choose by; between scans the lists are reused.
    private void ScanScene()
    {
        if (GameTime.FrameCount - _scanFrame < 20)
        {
            return;
        }

        _scanFrame = GameTime.FrameCount;
        SceneObject.FindAllOfType(_gates);
        SceneObject.FindAllOfType(_guarded);
        SceneObject.FindAllOfType(_moneyGates);
        SceneObject.FindAllOfType(_enemies);
        SceneObject.FindAllOfType(_hexes);
        SceneObject.FindAllOfType(_chests);
        SceneObject.FindAllOfType(_bosses);
        SceneObject.FindAllOfType(_boards);
        SceneObject.FindAllOfType(_columns);
        SceneObject.FindAllOfType(_doors);
        SceneObject.FindAllOfType(_poles);
        SceneObject.FindAllOfType(_pipes);
        SceneObject.FindAllOfType(_rolls);
        SceneObject.FindAllOfType(_risingGates);
    }

    // Where a player would steer: toward a gate worth taking when one is coming (a fire-rate gate that
    // shows a gain, a pickup or money gate; a walled gate is shot at from its lane and only ridden into
    // once its wall is down, else passed by on the far side), otherwise into the lane of the nearest
    // enemy ahead so the arrows meet it, otherwise the middle.
    private float ChooseLane(Vector3 runner)
    {
        ScanScene();
        if (AvoidStandingWall(runner, out float away))
        {
            return away;
        }

        // The bow sits to the runner's right: put its lane, not the runner's, on what it shoots at.
        const float bowOffset = 0.45f;
        float gateZ = float.MaxValue;
        float gateX = 0f;
        for (int i = 0; i < _gates.Count; i++)
        {
            var g = _gates[i];
            if (g == null || g.IsDestroyed || !g.SceneObject.ActiveInHierarchy || !g.canCollect || g.CurrentCount <= 0)
            {
                continue;
            }

            float dz = g.Transform.Position.Z - runner.Z;
            if (dz > 1f && dz < 30f && dz < gateZ)
            {
                gateZ = dz;
                gateX = g.Transform.Position.X;
            }
        }

        for (int i = 0; i < _guarded.Count; i++)
        {
            var g = _guarded[i];
            if (g == null || g.IsDestroyed || !g.SceneObject.ActiveInHierarchy || !g.canCollect)
            {
                continue;
            }

            float dz = g.Transform.Position.Z - runner.Z;
            if (dz <= 0.5f || dz >= 34f || dz >= gateZ)
            {
                continue;
            }

            float x = g.Transform.Position.X;
            gateZ = dz;
            gateX = x - bowOffset;
        }

        for (int i = 0; i < _moneyGates.Count; i++)
        {
            var g = _moneyGates[i];
            if (g == null || g.IsDestroyed || !g.SceneObject.ActiveInHierarchy || !g.canCollect)
            {
                continue;
            }

            float dz = g.Transform.Position.Z - runner.Z;
            if (dz > 1f && dz < 30f && dz < gateZ)
            {
                gateZ = dz;
                gateX = g.Transform.Position.X;
            }
        }

        // Dartboards and dart columns are shot at from their lane (a board ridden through delivers
        // what it holds); the triple door is ridden through at its highest open door.
        for (int i = 0; i < _boards.Count; i++)
        {
            var b = _boards[i];
            if (b == null || b.IsDestroyed || b.collected || !b.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            float dz = b.Transform.Position.Z - runner.Z;
            if (dz > 0.5f && dz < 30f && dz < gateZ)
            {
                gateZ = dz;
                gateX = b.Transform.Position.X - bowOffset;
            }
        }

        for (int i = 0; i < _columns.Count; i++)
        {
            var c = _columns[i];
            if (c == null || c.IsDestroyed || c.dartboardTransforms.Count == 0 || !c.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            float dz = c.Transform.Position.Z - runner.Z;
            if (dz > 3f && dz < 30f && dz < gateZ)
            {
                gateZ = dz;
                gateX = c.Transform.Position.X - bowOffset;
            }
        }

        // A pole is spun until it is complete; a pipe is fed while the roll reward it serves still stands.
        for (int i = 0; i < _poles.Count; i++)
        {
            var p = _poles[i];
            if (p == null || p.IsDestroyed || p.didFinish || !p.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            float dz = p.Transform.Position.Z - runner.Z;
            if (dz > 1f && dz < 30f && dz < gateZ)
            {
                gateZ = dz;
                gateX = p.Transform.Position.X - bowOffset;
            }
        }

        bool rollStanding = false;
        for (int i = 0; i < _rolls.Count; i++)
        {
            rollStanding |= _rolls[i] != null && !_rolls[i].IsDestroyed && _rolls[i].alive && _rolls[i].Transform.Position.Z > runner.Z;
        }

        for (int i = 0; i < _pipes.Count && rollStanding; i++)
        {
            var p = _pipes[i];
            if (p == null || p.IsDestroyed || !p.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            float dz = p.Transform.Position.Z - runner.Z;
            if (dz > 1f && dz < 30f && dz < gateZ)
            {
                gateZ = dz;
                gateX = p.Transform.Position.X - bowOffset;
            }
        }

        // A rising gate's wall is shot from its lane and passed on the other side while it stands close;
        // once it is down the gate is ridden through.
        for (int i = 0; i < _risingGates.Count; i++)
        {
            var g = _risingGates[i];
            if (g == null || g.IsDestroyed || !g.canCollect || !g.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            float dz = g.Transform.Position.Z - runner.Z;
            float x = g.Transform.Position.X;
            if (g.IsBlockerActive() && dz > 0f && dz < 6f)
            {
                return x > 0f ? x - 3f : x + 3f;
            }

            if (dz > 0.5f && dz < 30f && dz < gateZ)
            {
                gateZ = dz;
                gateX = g.IsBlockerActive() ? x - bowOffset : x;
            }
        }

        for (int i = 0; i < _doors.Count; i++)
        {
            var d = _doors[i];
            if (d == null || d.IsDestroyed || d.unlockedDoorCount == 0 || d.takenBigArrowValues.Count > 0)
            {
                continue;
            }

            var door = d.doors2unlock[Math.Min(d.unlockedDoorCount, d.doors2unlock.Length) - 1];
            float dz = d.Transform.Position.Z - runner.Z;
            if (door != null && dz > -0.5f && dz < 14f)
            {
                return door.Transform.Position.X;
            }
        }

        float enemyZ = float.MaxValue;
        float enemyX = 0f;
        for (int i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            if (e == null || e.IsDestroyed || e.IsDead || e.CurrentState == EnemyBase.State.Dead || !e.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var at = BodyOf(e);
            float dz = at.Z - runner.Z;
            if (dz > 0.5f && dz < 40f && dz < enemyZ)
            {
                enemyZ = dz;
                enemyX = at.X;
            }
        }

        if (gateZ < float.MaxValue && gateZ < enemyZ)
        {
            return gateX;
        }

        return enemyZ < float.MaxValue ? enemyX - bowOffset : 0f;
    }

    // A wall still up a few metres ahead is too late to break: pass it on a side where the road leaves
    // room (where walls fill the road, the runner keeps at the one it shoots).
    private bool AvoidStandingWall(Vector3 runner, out float away)
    {
        away = 0f;
        bool near = false;
        for (int i = 0; i < _guarded.Count; i++)
        {
            if (IsStandingWallNear(_guarded[i], runner))
            {
                near = true;
                break;
            }
        }

        if (!near)
        {
            return false;
        }

        // The lanes the runner can reach, nearest to where it rides first.
        float best = float.MaxValue;
        for (float lane = -2.4f; lane <= 2.41f; lane += 0.3f)
        {
            bool clear = true;
            for (int i = 0; i < _guarded.Count && clear; i++)
            {
                var g = _guarded[i];
                clear = !IsStandingWallNear(g, runner) || MathF.Abs(lane - g!.Transform.Position.X) >= 1.75f;
            }

            if (clear && MathF.Abs(lane - runner.X) < MathF.Abs(best - runner.X))
            {
                best = lane;
            }
        }

        away = best;
        return best < float.MaxValue;
    }

    private static bool IsStandingWallNear(PowerUpHitGuardedGate? g, Vector3 runner)
    {
        if (g == null || g.IsDestroyed || !g.SceneObject.ActiveInHierarchy || !g.canCollect || !g.IsBlockerActive())
        {
            return false;
        }

        float dz = g.Transform.Position.Z - runner.Z;
        return dz > -1.5f && dz < 5f;
    }

    /// <summary>
    /// Chooses the world x to steer to from the runner's position, in place of the player's own choice
    /// (positive gates first, then the nearest enemy's lane).
    /// </summary>
    public Func<Vector3, float>? GateChooser { get; set; }

    // The crosshair follows the finger's drag, not its position: move the finger by part of what the
    // crosshair still lacks, every frame, and it settles on the target whatever the drag scale is.
    private Vector2 CrosshairFinger(Vector2 target)
    {
        var shooter = Singleton<PlayerShooter>.I;
        if (!_holding || shooter == null)
        {
            return new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        }

        var c = shooter.CrosshairScreenPosition;
        var next = _finger + ((target - new Vector2(c.X, c.Y)) * 0.3f);
        return new Vector2(Math.Clamp(next.X, 1f, Screen.Width - 1f), Math.Clamp(next.Y, 1f, Screen.Height - 1f));
    }

    private Vector2 AimPoint() => LevelTheView(AimPointOnTarget());

    // The view tilts away from the crosshair's side vertically: a crosshair high on the screen tips it
    // down, a low one tips it up, at a rate that grows with the distance from the middle. So a target
    // held off the middle drifts farther off while it is shot at. Like a player who has learnt that:
    // shoot until the target has drifted well off the middle, then bring it back near the middle with
    // the crosshair on the other side, and shoot again.
    private Vector2 LevelTheView(Vector2 target)
    {
        float half = Screen.Height * 0.5f;
        float off = half > 0f ? (target.Y - half) / half : 0f;
        if (_levelling ? MathF.Abs(off) < 0.1f : MathF.Abs(off) < 0.55f)
        {
            _levelling = false;
            return target;
        }

        _levelling = true;
        return new Vector2(target.X, off > 0f ? Screen.Height * 0.1f : Screen.Height * 0.9f);
    }

    private Vector2 AimPointOnTarget()
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            return new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        }

        // Stay on the enemy being shot until it falls: switching between two at the same depth would
        // leave the crosshair between them.
        if (_target != null && !_target.IsDestroyed && !_target.IsDead && _target.CurrentState != EnemyBase.State.Dead && _target.SceneObject.ActiveInHierarchy
            && cam.WorldToScreenPoint(BodyOf(_target)).Z > 0f)
        {
            var held = cam.WorldToScreenPoint(AimOf(_target));
            return new Vector2(held.X, held.Y);
        }

        _target = null;
        EnemyBase? best = null;
        float bestZ = float.MaxValue;
        ScanScene();

        var enemies = _enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            // The climax group's part ends with the volley; the first-person targets are the ones ahead,
            // and a group still standing far down the track waits until the runner gets there.
            if (e == null || e.IsDead || e.CurrentState == EnemyBase.State.Dead || !e.SceneObject.ActiveInHierarchy || e.group is { isClimaxGroup: true }
                || (e.group != null && !e.group.IsActive() && !(Singleton<FPSTutorialController>.I?.isWaiting ?? false)))
            {
                continue;
            }

            var p = cam.WorldToScreenPoint(AimOf(e));
            if (p.Z <= 0f || p.X < 0f || p.X > Screen.Width || p.Y < 0f || p.Y > Screen.Height)
            {
                continue;
            }

            float z = PreferBosses && e is StupidBoss ? p.Z - 1000f : p.Z;
            if (z < bestZ)
            {
                bestZ = z;
                best = e;
            }
        }

        if (best == null)
        {
            if (BossAimPoint(cam) is { } boss)
            {
                return boss;
            }

            return ChestAimPoint(cam, out var chest) ? chest : HexAimPoint(cam);
        }

        _target = best;
        var s = cam.WorldToScreenPoint(AimOf(best));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Aims at a count boss in view before any other enemy.</summary>
    public bool PreferBosses { get; set; }

    /// <summary>The limb a player shoots at on a limb boss; the chest by default, whose fall takes the head with it.</summary>
    public HumanBone BossAim { get; set; } = HumanBone.Chest;

    // A limb boss in view: the chosen limb while it is on the body, else the chest, else the hips.
    private Vector2? BossAimPoint(Camera cam)
    {
        for (int i = 0; i < _bosses.Count; i++)
        {
            var b = _bosses[i];
            var puppet = b != null && !b.IsDestroyed && !b.isDead && b.SceneObject.ActiveInHierarchy ? b.enemyPuppet : null;
            if (puppet == null)
            {
                continue;
            }

            var m = Attached(puppet.FindMuscle(BossAim)) ?? Attached(puppet.FindMuscle(HumanBone.Chest)) ?? Attached(puppet.FindMuscle(HumanBone.Hips));
            if (m == null)
            {
                continue;
            }

            var p = cam.WorldToScreenPoint(MiddleOf(puppet, m));
            if (p.Z > 0f)
            {
                return new Vector2(p.X, p.Y);
            }
        }

        return null;
    }

    private static Muscle? Attached(Muscle? m) => m != null && !m.IsDisconnected ? m : null;

    // The middle of a limb: halfway to the joint of the limb below it, or a little above a limb's own joint.
    private static Vector3 MiddleOf(Puppet puppet, Muscle m)
    {
        var muscles = puppet.Muscles;
        for (int i = m.Index + 1; i < muscles.Count; i++)
        {
            if (ReferenceEquals(muscles[i].Parent, m))
            {
                return Vector3.Lerp(m.Transform.Position, muscles[i].Transform.Position, 0.5f);
            }
        }

        return m.Transform.Position + new Vector3(0f, 0.1f, 0f);
    }

    // A chest that arrows can open, shown and in view: its middle.
    private bool ChestAimPoint(Camera cam, out Vector2 at)
    {
        at = default;
        for (int i = 0; i < _chests.Count; i++)
        {
            var c = _chests[i];
            if (c == null || c.IsDestroyed || c.IsDead || !c.canHit || !c.openableWithHit || !c.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var p = cam.WorldToScreenPoint(c.Transform.Position + new Vector3(0f, 0.65f, 0f));
            if (p.Z <= 0f || p.X < 0f || p.X > Screen.Width || p.Y < 0f || p.Y > Screen.Height)
            {
                continue;
            }

            at = new Vector2(p.X, p.Y);
            return true;
        }

        return false;
    }

    // The cells the runner will touch are the ones in its lane; the nearest of those first, so the
    // field opens from the front. Outer cells only when the lane is clear.
    private Vector2 HexAimPoint(Camera cam)
    {
        var runner = Singleton<PlayerMovementController>.I;
        float laneX = runner != null ? runner.Transform.Position.X : 0f;
        float runnerZ = runner != null ? runner.Transform.Position.Z : float.MinValue;
        PowerUpHex? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _hexes.Count; i++)
        {
            var h = _hexes[i];
            if (h == null || h.IsDead || !h.SceneObject.ActiveInHierarchy || h.Transform.Position.Z < runnerZ)
            {
                continue;
            }

            var p = cam.WorldToScreenPoint(h.Transform.Position + new Vector3(0f, 0.4f, 0f));
            if (p.Z <= 0f || p.X < 0f || p.X > Screen.Width || p.Y < 0f || p.Y > Screen.Height)
            {
                continue;
            }

            // Cells stand 1.6 apart: the runner's body touches the one it rides at, not its neighbours,
            // however far the road has moved sideways (a field after a bend sits off the middle).
            float score = p.Z + (MathF.Abs(h.Transform.Position.X - laneX) < 1.2f ? 0f : 1000f);
            if (score < bestScore)
            {
                bestScore = score;
                best = h;
            }
        }

        if (best == null)
        {
            return new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        }

        var s = cam.WorldToScreenPoint(best.Transform.Position + new Vector3(0f, 0.4f, 0f));
        return new Vector2(s.X, s.Y);
    }

    // ---- rewarded offers ----

    // An offer popup covers the grid: close it (it is never watched). The luck token's buttons come with
    // the first spin: watched when asked to.
    private bool RewardedOffers()
    {
        foreach (var popup in SceneObject.FindAllOfType<RewardedOfferPopup>())
        {
            if (popup.panelObject is not { ActiveInHierarchy: true })
            {
                continue;
            }

            // The popup grows in over a second: its close button is pressed once it stands still.
            if (_popupSeen < 0f)
            {
                _popupSeen = 0f;
            }

            _popupSeen += _frameDelta;
            if (_popupSeen > PopupGrowSeconds && TryPress(popup.closeButton))
            {
                _popupSeen = -1f;
                Tidied++;
                _wait = 0.3f;
            }

            return true;
        }

        var luck = SlotMachineLuckTokenManager.Instance;
        return WatchesRewardedOffers && luck != null && TryWatch(luck.boosterAdButtonTop, "luck");
    }

    private GenericRewardedButton? BoosterOffered() =>
        !OffersWatched.Contains("booster") && InGameRewardedPowerupManager.Instance?.boosterAdButton is { } b && b.SceneObject.ActiveInHierarchy && !b.IsRunning ? b : null;

    private const float PopupGrowSeconds = 1.3f;
    private float _popupSeen = -1f;

    private bool TryWatch(GenericRewardedButton? button, string offer)
    {
        if (button == null || button.IsRunning || OffersWatched.Contains(offer) || button.button is not { } ui || !TryPress(ui))
        {
            return false;
        }

        OffersWatched.Add(offer);
        return true;
    }

    // ---- panels ----

    private void PressPanelButton()
    {
        if (_wait > 0f)
        {
            return;
        }

        var ui = Singleton<UIManager>.I;
        if (ui == null)
        {
            return;
        }

        if (WatchesRewardedOffers && SceneObject.FindFirstOfType<MoneyMultiplierRewardManager>() is { clickedRewardedRoutine: null } multiplier
            && !OffersWatched.Contains("multiplier") && TryPress(multiplier.watchButton))
        {
            OffersWatched.Add("multiplier");
            _wait = 1f;
            return;
        }

        if (TryPress(UnlockModifierManager.Instance?.newModifierPanel?.closeButton)
            || TryPress(ui.noAdWinToBeforeButton) || TryPress(ui.winToBeforeButton) || TryPress(ui.bigWinToBeforeButton)
            || TryPress(ui.failContinueButton) || TryPress(ui.restartButton, onlyOnLoss: true))
        {
            PanelsClosed++;
            _wait = 1f;
        }
    }

    private bool TryPress(UiButton? button, bool onlyOnLoss = false)
    {
        if (button == null || !button.IsActiveAndEnabled || !button.IsInteractableInHierarchy)
        {
            return false;
        }

        if (onlyOnLoss && States?.CurrentState != State.Lose)
        {
            return false;
        }

        Click(button);
        return true;
    }

    // ---- fingers ----

    private void Click(Component element) => ClickAt(UiCoordinates.GetScreenCenter(element.Transform));

    private void ClickAt(Vector2 at)
    {
        Release();
        _input.PressFinger(at);
        _releaseNextFrame = true;
    }

    private void Press(Vector2 at)
    {
        _finger = at;
        _input.PressFinger(at);
        _holding = true;
    }

    private void Hold(Vector2 at)
    {
        if (!_holding)
        {
            Press(at);
            return;
        }

        _finger = at;
        _input.MoveFinger(at);
    }

    private void Release()
    {
        if (_holding)
        {
            _input.ReleaseFinger();
            _holding = false;
        }
    }

    private static Vector2 ScreenOf(Vector3 world)
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            return Vector2.Zero;
        }

        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
