using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Makes and controls tweens on the running engine. Every tween made here plays at once in the frame
/// phase with the default ease; chain <see cref="TweenSettings"/> calls to change that. Shortcuts
/// for transforms, renderers, lights, cameras and interface elements target the component they act
/// on, so <see cref="Kill(object, bool)"/> with that component stops them.
/// </summary>
public static partial class Tweens
{
    private static TweenSystem RequireSystem() => EngineRuntime.Require().Systems.GetOrAdd<TweenSystem>();

    private static TweenSystem? CurrentSystem => EngineRuntime.Current?.Systems.Get<TweenSystem>();

    /// <summary>The ease that <see cref="Ease.Default"/> stands for (out-quadratic unless changed).</summary>
    public static Ease DefaultEase
    {
        get => CurrentSystem?.DefaultEase ?? Ease.OutQuad;
        set => RequireSystem().DefaultEase = value;
    }

    /// <summary>Top-level tweens that are not killed yet.</summary>
    public static int ActiveCount => CurrentSystem?.ActiveCount ?? 0;

    private static T Register<T>(T tween, object? target)
        where T : Tween
    {
        tween.Target = target;
        RequireSystem().Add(tween);
        return tween;
    }

    /// <summary>
    /// Sets a tween made just now aside, unplayed: it is in no list (no kill, pause or query by target
    /// or id finds it), and its <see cref="Tween.Replay"/>, <see cref="Tween.Restart"/> or
    /// <see cref="Tween.Play"/> plays it for the first time, joining the running tweens at that moment
    /// as a tween made then would. For a tween an object makes while its
    /// scene loads and first plays in the run. A tween already started, killed or in a sequence is left
    /// as it is.
    /// </summary>
    public static T Shelve<T>(T tween)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.HasStarted || tween.IsKilled || tween.Parent is not null || tween.Shelved)
        {
            Log.Warning("Only a tween that has not started, is alive and is in no sequence can be set aside");
            return tween;
        }

        tween.System?.Remove(tween);
        tween.Shelved = true;
        return tween;
    }

    /// <summary>
    /// Makes a tween made just now a spare at once (killed and in no list; see the spare overloads such
    /// as <see cref="Move(Transform, System.Numerics.Vector3, float, bool, Vector3Tween?)"/>), never played: for an object that
    /// makes the tweens it plays in the run while its scene loads, so their first use makes none.
    /// </summary>
    public static T Spare<T>(T tween)
        where T : Tween
    {
        Shelve(tween).Kill();
        return tween;
    }

    internal static void Rejoin(Tween tween) => RequireSystem().Add(tween);

    // ---- control ----

    /// <summary>Kills every tween (completing them first when asked); returns how many.</summary>
    public static int KillAll(bool complete = false) => CurrentSystem?.KillAll(complete) ?? 0;

    /// <summary>Sends every tween to its end; returns how many.</summary>
    public static int CompleteAll() => CurrentSystem?.CompleteAll() ?? 0;

    /// <summary>Kills the tweens whose target is <paramref name="target"/> (same reference); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Apply(target, false, TweenOperation.Kill, complete);

    /// <summary>Kills the tweens whose id equals <paramref name="id"/>; returns how many.</summary>
    public static int KillById(object id, bool complete = false) => Apply(id, true, TweenOperation.Kill, complete);

    public static int Complete(object target) => Apply(target, false, TweenOperation.Complete);

    public static int CompleteById(object id) => Apply(id, true, TweenOperation.Complete);

    public static int Pause(object target) => Apply(target, false, TweenOperation.Pause);

    public static int Play(object target) => Apply(target, false, TweenOperation.Play);

    public static int Restart(object target) => Apply(target, false, TweenOperation.Restart);

    public static int Rewind(object target) => Apply(target, false, TweenOperation.Rewind);

    /// <summary>True while a tween on <paramref name="target"/> is alive and not complete.</summary>
    public static bool IsTweening(object target) => Apply(target, false, TweenOperation.Count) > 0;

    /// <summary>True while a tween with that id is alive and not complete.</summary>
    public static bool IsTweeningId(object id) => Apply(id, true, TweenOperation.Count) > 0;

    /// <summary>Fills <paramref name="results"/> with the live tweens on <paramref name="target"/>.</summary>
    public static void GetTweensOf(object target, List<Tween> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (target is not null)
        {
            CurrentSystem?.GetTweensOf(target, results);
        }
    }

    private static int Apply(object key, bool byId, TweenOperation op, bool complete = false)
    {
        if (key is null)
        {
            return 0;
        }

        return CurrentSystem?.ForEach(key, byId, op, complete) ?? 0;
    }

    // ---- generic ----

    /// <summary>An empty sequence to fill with Append, Insert, Join and callbacks.</summary>
    public static TweenSequence NewSequence() => Register(new TweenSequence(), null);

    public static FloatTween Value(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new FloatTween(getter, setter, endValue, duration), null);

    public static Vector2Tween Value(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register(new Vector2Tween(getter, setter, endValue, duration), null);

    public static Vector3Tween Value(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new Vector3Tween(getter, setter, endValue, duration), null);

    public static ColorTween Value(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Register(new ColorTween(getter, setter, endValue, duration), null);

    /// <summary>A rotation read and written through delegates (a rigid body's rotation, say) toward Euler angles.</summary>
    public static RotationTween Rotation(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Register(new RotationTween(new TweenAccess<Quaternion>(getter, setter), endEuler, duration, mode), null);

    public static PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Register(new PunchTween(new TweenAccess<Vector3>(getter, setter), strength, duration, vibrato, elasticity), null);

    public static ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Register(new ShakeTween(new TweenAccess<Vector3>(getter, setter), strength, duration, vibrato, randomness, fadeOut), null);

    public static JumpTween Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float height, int jumpCount, float duration) =>
        Register(new JumpTween(new TweenAccess<Vector3>(getter, setter), endValue, height, jumpCount, duration), null);
}
