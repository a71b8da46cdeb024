/*
 * Keeps the lists of renderers, cameras and lights, plus the drawing settings. Of finds the
 * instance for a component's runtime, Add and Remove maintain the lists, and MainCamera is worked
 * out from the camera list on each read. Unloading a scene replaces the settings but leaves the
 * lists alone.
 */
namespace Fletchline.Engine;

/// <summary>What the host draws: the enabled cameras, lights and renderers, and the scene's settings.</summary>
public sealed class RenderWorld : EngineSystem
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    public SceneRenderSettings Settings { get; private set; } = new();

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }

                bool tagged = c.CompareTag("MainCamera");
                bool bestTagged = best is not null && best.CompareTag("MainCamera");
                // A tagged camera beats an untagged one at any depth, so tagged at 5 wins over
                // untagged at 0. Otherwise the lower Depth wins, and a tie keeps the camera listed
                // first.
                if (best is null || (tagged && !bestTagged) || (tagged == bestTagged && c.Depth < best.Depth))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    internal static RenderWorld Of(Component c) => c.SceneObject.Runtime.Systems.GetOrAdd<RenderWorld>();

    internal void Add(Renderer r)
    {
        // Remove takes out a single entry, so a duplicate would stay listed after it.
        if (!_renderers.Contains(r))
        {
            _renderers.Add(r);
        }
    }

    internal void Remove(Renderer r) => _renderers.Remove(r);

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c))
        {
            _cameras.Add(c);
        }
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Light l)
    {
        if (!_lights.Contains(l))
        {
            _lights.Add(l);
        }
    }

    internal void Remove(Light l) => _lights.Remove(l);

    protected internal override void SceneUnloading(Scene scene) => Settings = new SceneRenderSettings();
}
