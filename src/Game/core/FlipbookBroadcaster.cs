using Fletchline.Engine;

/// <summary>
/// One clock for the scene's shared flipbooks: it steps a frame counter at <see cref="FPS"/> and hands
/// each sequence's current mesh to every slave subscribed to it (the same mesh asset, nothing copied),
/// so many copies of a prop animate in step with no routine of their own.
/// </summary>
public sealed class FlipbookBroadcaster : Component
{
    private const int FrameWrap = 100000;

    [NonContent]
    public int currentFrameIndex;

    public int FPS = 30;

    [NonContent]
    public float timeCounter;

    [NonContent]
    public float framePeriod = 1f;

    public FlipbookAnimationBroadcastable[] flipbookAnimations = [];

    private bool _running;

    /// <summary>The broadcaster created last.</summary>
    public static FlipbookBroadcaster? Instance => Singleton<FlipbookBroadcaster>.Registered;

    protected override void OnCreate() => Singleton<FlipbookBroadcaster>.Register(this);

    protected override void OnStart()
    {
        if (FPS <= 0)
        {
            Log.Once($"flipbook-broadcaster-fps:{InstanceId}", LogLevel.Warning, $"FlipbookBroadcaster on '{Name}': field 'FPS' is {FPS}; it does not step");
            return;
        }

        framePeriod = 1f / FPS;
        _running = true;
        for (int k = 0; k < flipbookAnimations.Length; k++)
        {
            if (flipbookAnimations[k] is { } record && (record.frameMeshes is null || record.frameMeshes.Length == 0))
            {
                Log.Once($"flipbook-broadcaster-frames:{InstanceId}:{k}", LogLevel.Warning, $"FlipbookBroadcaster on '{Name}': flipbookAnimations[{k}].frameMeshes holds no frames; that sequence is skipped");
            }
        }
    }

    // Whole periods step the counter; the time past them is kept for the next frame, so the clock
    // keeps its rate whatever the frame rate.
    protected override void OnUpdate()
    {
        if (!_running)
        {
            return;
        }

        timeCounter += GameTime.DeltaTime;
        int n = (int)MathF.Floor(timeCounter / framePeriod);
        if (n > 0)
        {
            timeCounter -= n * framePeriod;
            SetNextFrame(n);
        }
    }

    public void SetNextFrame(int increaseAmount)
    {
        currentFrameIndex = (int)(((long)currentFrameIndex + increaseAmount) % FrameWrap);
        for (int k = 0; k < flipbookAnimations.Length; k++)
        {
            var record = flipbookAnimations[k];
            if (record is null || record.frameMeshes is null || record.frameMeshes.Length == 0)
            {
                continue;
            }

            int frame = currentFrameIndex % record.frameMeshes.Length;
            record.currentFrame = frame;
            if (frame != record.lastFrame)
            {
                record.lastFrame = frame;
                record.UpdateMeshes(record.frameMeshes[frame]);
            }
        }
    }

    public void SubscribeAnimation(int animationIndex, FlipbookSlave slave)
    {
        if (animationIndex < 0 || animationIndex >= flipbookAnimations.Length || flipbookAnimations[animationIndex] is null)
        {
            Log.Once($"flipbook-subscribe:{slave?.InstanceId}", LogLevel.Warning, $"FlipbookBroadcaster on '{Name}': sequence {animationIndex} of slave '{slave?.Name}' does not exist; refused");
            return;
        }

        flipbookAnimations[animationIndex].Subscribe(slave, currentFrameIndex);
    }

    public void UnsubscribeAnimation(int animationIndex, FlipbookSlave slave)
    {
        if (animationIndex >= 0 && animationIndex < flipbookAnimations.Length)
        {
            flipbookAnimations[animationIndex]?.Unsubscribe(slave);
        }
    }

    /// <summary>One shared sequence of meshes and the slaves that show it.</summary>
    public sealed class FlipbookAnimationBroadcastable
    {
        public Mesh?[] frameMeshes = [];

        [NonContent]
        public Mesh? currentMesh;

        [NonContent]
        public int currentFrame;

        [NonContent]
        public int lastFrame = -1;

        [NonContent]
        public List<FlipbookSlave> slaves = new();

        /// <summary>Adds the slave at the end of the list (never twice) and hands it the sequence's mesh of the moment.</summary>
        public void Subscribe(FlipbookSlave? slave) => Subscribe(slave, currentFrame);

        internal void Subscribe(FlipbookSlave? slave, int counter)
        {
            if (slave == null)
            {
                return;
            }

            slaves.Remove(slave);
            slaves.Add(slave);
            var mesh = currentMesh;
            if (mesh is null && frameMeshes is { Length: > 0 })
            {
                mesh = frameMeshes[counter % frameMeshes.Length];
            }

            if (mesh is not null)
            {
                slave.SetMesh(mesh);
            }
        }

        public void Unsubscribe(FlipbookSlave? slave)
        {
            if (slave is not null)
            {
                slaves.Remove(slave);
            }
        }

        /// <summary>Hands <paramref name="mesh"/> to every slave, dropping those destroyed meanwhile.</summary>
        public void UpdateMeshes(Mesh? mesh)
        {
            currentMesh = mesh;
            for (int k = slaves.Count - 1; k >= 0; k--)
            {
                var slave = slaves[k];
                if (slave == null)
                {
                    slaves.RemoveAt(k);
                    continue;
                }

                slave.SetMesh(mesh);
            }
        }
    }
}
