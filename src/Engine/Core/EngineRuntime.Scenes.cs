/*
 * Moves object trees between scenes, switches the active scene and shuts the runtime down. Load
 * requests are only recorded when made; ProcessSceneLoads, called from FinishFrame, carries them
 * out, while LoadSceneNow switches at once. Both routes end in SwitchTo, which destroys the roots
 * of the active scene, then builds and creates the new one. A tree moved to another scene
 * beforehand therefore outlives the switch. The first load failure stays in SceneFailure.
 */
namespace Fletchline.Engine;

public partial class EngineRuntime
{
    internal void MakePersistent(SceneObject so)
    {
        var root = so.Transform.Root.SceneObject;
        if (!ReferenceEquals(root, so))
        {
            Log.Warning($"'{so.Name}' is not a root object; its root '{root.Name}' is kept across loads instead");
        }

        MoveToScene(root, PersistentScene);
    }

    internal void MoveToScene(SceneObject obj, Scene scene)
    {
        if (ReferenceEquals(obj.Scene, scene))
        {
            return;
        }

        // Only a parentless object stands in a scene's root list; a child just has its Scene
        // changed, along with its descendants.
        if (obj.Transform.Parent is null)
        {
            obj.Scene.RemoveRoot(obj);
            scene.AddRoot(obj);
        }

        SetSceneRecursive(obj, scene);
    }

    private static void SetSceneRecursive(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            SetSceneRecursive(children[i].SceneObject, scene);
        }
    }

    /// <summary>
    /// One slot: a second request before the end of the frame replaces the first, and a negative
    /// index counts as no request.
    /// </summary>
    internal void RequestLoad(int index) => _pendingLoad = index;

    internal SceneLoad RequestLoadAsync(int index)
    {
        var load = new SceneLoad(index);
        _asyncLoads.Add(load);
        return load;
    }

    /// <summary>Builds a scene at once (tests and hosts use it for the first scene).</summary>
    public void LoadSceneNow(int index)
    {
        var source = SceneSource ?? throw new InvalidOperationException("No scene source is set");
        SwitchTo(index, source.Prepare(index));
    }

    private void ProcessSceneLoads()
    {
        if (_pendingLoad >= 0)
        {
            int index = _pendingLoad;
            // Cleared before the switch, so a load requested while the new scene is being built is
            // kept for the next pass.
            _pendingLoad = -1;
            try
            {
                var source = SceneSource ?? throw new InvalidOperationException("No scene source is set");
                SwitchTo(index, source.Prepare(index));
            }
            catch (Exception ex)
            {
                FailScene(index, ex);
            }
        }

        for (int i = 0; i < _asyncLoads.Count; i++)
        {
            var load = _asyncLoads[i];
            if (load.Builder is null)
            {
                try
                {
                    var source = SceneSource ?? throw new InvalidOperationException("No scene source is set");
                    load.Builder = source.Prepare(load.Index);
                    load.Progress = 0.9f;
                    load.ReadyFrame = (int)Clock.FrameCount;
                }
                catch (Exception ex)
                {
                    load.Error = ex.Message;
                    load.IsDone = true;
                    FailScene(load.Index, ex);
                    _asyncLoads.RemoveAt(i--);
                }

                continue;
            }

            // Preparing and switching never share a frame: with ReadyFrame 10, the switch waits
            // until FrameCount is at least 11, and longer while AllowActivation is false.
            if (load.AllowActivation && Clock.FrameCount > load.ReadyFrame)
            {
                // Stepping back lets the loop's increment land on the entry that slid into this
                // place.
                _asyncLoads.RemoveAt(i--);
                SwitchTo(load.Index, load.Builder);
                load.Progress = 1f;
                load.IsDone = true;
                load.RaiseCompleted();
            }
        }
    }

    // The game cannot go on without the scene: the host shows the reason and stops with its exit code.
    internal void FailScene(int index, Exception ex)
    {
        Log.Error($"Scene {index} could not be loaded: {ex.Message}");
        var content = ex as Content.ContentException;
        SceneFailure ??= new SceneLoadFailure(index, ex.Message, content?.File, content?.Line);
    }

    private void SwitchTo(int index, Action builder)
    {
        var old = ActiveScene;
        Systems.SceneUnloading(old);
        foreach (var root in old.RootsSnapshot())
        {
            DestroyObject(root);
        }

        // CompactRegistry returns at once unless this is set; forcing it here takes the old
        // scene's leavers out of the lists before the new scene registers its own.
        _registryDirty = true;
        CompactRegistry();
        if (Options.ResetTimeOnSceneLoad)
        {
            Clock.ResetScaleAndStep();
        }

        var scene = new Scene(index, SceneSource?.SceneName(index) ?? $"Scene {index}", RootShelf);
        ActiveScene = scene;
        SceneForNewObjects = scene;
        // Inside the batch new objects register without being marked built, so type lookups miss
        // them until BuildTree runs below. If the builder throws, whatever roots it had made are
        // still created and SceneLoaded is still raised.
        using (BeginBatch())
        {
            try
            {
                builder();
            }
            catch (Exception ex)
            {
                Log.Error($"Scene {index} failed while building: {ex.Message}");
                SceneFailure ??= new SceneLoadFailure(index, ex.Message, null, null);
            }
        }

        foreach (var root in scene.RootsSnapshot())
        {
            Lifecycle.BuildTree(root);
        }

        Systems.SceneLoaded(scene);
        SceneLoaded?.Invoke(scene);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Runs before _disposed is set, so Current still returns this runtime while the systems
        // shut down.
        Systems.Shutdown();
        Prefs.Close();
        Routines.StopAll();
        Array.Clear(_locals);
        _disposed = true;
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }

        if (_ownsLogFile)
        {
            Log.Close();
        }
    }
}
