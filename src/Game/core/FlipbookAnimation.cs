using System.Collections;
using Fletchline.Engine;

/// <summary>
/// A flipbook of child renderers: one frame is shown at a time, stepping at <see cref="fps"/> frames
/// per second of game time. It starts again from the first frame whenever it is enabled.
/// </summary>
public sealed class FlipbookAnimation : Component
{
    public MeshRenderer?[] meshes = [];

    [NonContent]
    public int index;

    public float fps = 30f;
    public bool playing = true;
    public bool beginOnStart = true;

    [NonContent]
    public WaitSeconds? waitAmount;

    private Routine? _stepping;

    // The stepping's handle, steps and wait, made with the component (a flipbook is first shown in
    // the run) and used again by each start while their last run is over.
    private readonly Routine _handle;
    private readonly Steps _steps;
    private readonly WaitSeconds _wait = new(0f);

    public FlipbookAnimation()
    {
        _handle = PrepareRoutine();
        _steps = new Steps(this);
    }

    protected override void OnEnable()
    {
        if (beginOnStart)
        {
            StartAnimation();
        }
    }

    protected override void OnDisable() => _stepping = null;

    /// <summary>Shows the first frame and steps from there at the current rate; a flipbook without frames or with no rate is refused.</summary>
    public void StartAnimation()
    {
        StopRoutine(_stepping);
        _stepping = null;
        if (meshes is null || meshes.Length == 0)
        {
            Log.Once($"flipbook-frames:{InstanceId}", LogLevel.Warning, $"FlipbookAnimation on '{Name}': field 'meshes' holds no frames; it does not play");
            return;
        }

        if (!(fps > 0f) || !float.IsFinite(fps))
        {
            Log.Once($"flipbook-fps:{InstanceId}", LogLevel.Warning, $"FlipbookAnimation on '{Name}': field 'fps' is {fps}; it does not play");
            return;
        }

        Show(index, false);
        index = 0;
        Show(0, true);

        // A run that a disable left going (the object stayed active) keeps its steps and wait; the
        // new run then takes fresh ones.
        bool keptFree = !_handle.IsRunning;
        waitAmount = keptFree ? _wait : new WaitSeconds(0f);
        waitAmount.Seconds = 1f / fps;
        if (SceneObject.ActiveInHierarchy)
        {
            _stepping = keptFree ? StartRoutine(_steps.Begin(waitAmount), _handle) : StartRoutine(Step(waitAmount));
        }
    }

    /// <summary>Set-up aid: the renderers of this object and its active descendants become the frames, all but the first hidden.</summary>
    public void FindMeshChildiren()
    {
        var found = new List<MeshRenderer?>();
        Collect(Transform, found, true);
        meshes = found.ToArray();
        for (int k = 0; k < meshes.Length; k++)
        {
            Show(k, k == 0);
        }
    }

    private static void Collect(Transform t, List<MeshRenderer?> found, bool root)
    {
        if (!root && !t.SceneObject.ActiveSelf)
        {
            return;
        }

        var r = t.SceneObject.GetComponent<MeshRenderer>();
        if (r != null)
        {
            found.Add(r);
        }

        for (int k = 0; k < t.ChildCount; k++)
        {
            Collect(t.GetChild(k), found, false);
        }
    }

    private IEnumerator Step(WaitSeconds wait)
    {
        while (true)
        {
            bool wasPlaying = playing;
            yield return wait;
            if (wasPlaying && meshes.Length > 0)
            {
                Show(index, false);
                index = (index + 1) % meshes.Length;
                Show(index, true);
            }
        }
    }

    // The steps of Step, one for one, for the kept run.
    private sealed class Steps(FlipbookAnimation owner) : IEnumerator
    {
        private WaitSeconds? _wait;
        private bool _begun;
        private bool _wasPlaying;

        public object? Current => _wait;

        public Steps Begin(WaitSeconds wait)
        {
            _wait = wait;
            _begun = false;
            return this;
        }

        public bool MoveNext()
        {
            if (_begun)
            {
                if (_wasPlaying && owner.meshes.Length > 0)
                {
                    owner.Show(owner.index, false);
                    owner.index = (owner.index + 1) % owner.meshes.Length;
                    owner.Show(owner.index, true);
                }
            }

            _begun = true;
            _wasPlaying = owner.playing;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void Show(int frame, bool shown)
    {
        if (frame >= 0 && frame < meshes.Length && meshes[frame] != null)
        {
            meshes[frame]!.Enabled = shown;
        }
    }
}
