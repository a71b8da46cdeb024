using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Poses props from keyed clips: a pressure plate squashing on "Pressed", a chest lid opening, a
/// bow flexing on its shot, a buff display switching, a hand closing by "holdBlend". Each state
/// clip (see <see cref="PoseClip"/>) keys offsets from its targets' rest poses, taken when the
/// poser first runs; states blend by the animator's weights, targets a state does not key stay at
/// rest in it, and parameter clips then override the targets they key.
/// </summary>
public sealed class ClipPoser : PoseDriver
{
    private readonly Dictionary<int, int> _stateClips = new();
    private readonly List<Transform> _targets = new();
    private Vector3[] _restPos = Array.Empty<Vector3>();
    private Quaternion[] _restRot = Array.Empty<Quaternion>();
    private Vector3[] _restScale = Array.Empty<Vector3>();
    private Vector3[] _accPos = Array.Empty<Vector3>();
    private Quaternion[] _accRot = Array.Empty<Quaternion>();
    private Vector3[] _accScale = Array.Empty<Vector3>();
    private Vector3[] _pos = Array.Empty<Vector3>();
    private Quaternion[] _rot = Array.Empty<Quaternion>();
    private Vector3[] _scale = Array.Empty<Vector3>();
    private int[][] _trackTargets = Array.Empty<int[]>();
    private float[] _layerValues = Array.Empty<float>();
    private bool _bound;

    private List<PoseClip> _clips = new();

    /// <summary>
    /// The clips. Clips set are bound at their next use (as after <see cref="Refresh"/>), and setting
    /// them sizes the poser's storage for them at once (a scene's load sets them): the first use, often
    /// in the middle of play, binds the targets and takes their rest poses in that storage without
    /// allocating.
    /// </summary>
    public List<PoseClip> Clips
    {
        get => _clips;
        set
        {
            _clips = value;
            _bound = false;
            Reserve();
        }
    }

    /// <summary>Forget the targets and rest poses; they are taken again on the next use (after editing <see cref="Clips"/>).</summary>
    public void Refresh() => _bound = false;

    public override bool TryDescribeState(int stateHash, out float length, out bool loop)
    {
        EnsureBound();
        if (_stateClips.TryGetValue(stateHash, out int c))
        {
            length = Clips[c].Length;
            loop = Clips[c].Loop;
            return true;
        }

        length = 0f;
        loop = false;
        return false;
    }

    public override void ApplyPose(Animator animator, float deltaTime)
    {
        EnsureBound();
        int n = _targets.Count;
        if (n == 0)
        {
            return;
        }

        ResetOffsets(_accPos, _accRot, _accScale);
        float total = 0f;
        for (int i = 0; i < animator.ActiveStateCount; i++)
        {
            var s = animator.State(i);
            if (s.Weight <= 0f || !_stateClips.TryGetValue(s.Hash, out int c))
            {
                continue;
            }

            ResetOffsets(_pos, _rot, _scale);
            float time = s.Loop ? s.Cycle * s.Length : MathF.Min(s.Time, s.Length);
            SampleClip(c, time, override_: true);
            if (total <= 0f)
            {
                Array.Copy(_pos, _accPos, n);
                Array.Copy(_rot, _accRot, n);
                Array.Copy(_scale, _accScale, n);
            }
            else
            {
                float t = s.Weight / (total + s.Weight);
                for (int k = 0; k < n; k++)
                {
                    _accPos[k] = Vector3.Lerp(_accPos[k], _pos[k], t);
                    _accRot[k] = Quaternion.Slerp(_accRot[k], _rot[k], t);
                    _accScale[k] = Vector3.Lerp(_accScale[k], _scale[k], t);
                }
            }

            total += s.Weight;
        }

        bool layered = false;
        for (int c = 0; c < Clips.Count; c++)
        {
            var clip = Clips[c];
            if (clip is null || string.IsNullOrEmpty(clip.Parameter))
            {
                continue;
            }

            int hash = Animator.StringToHash(clip.Parameter);
            if (!animator.HasParameter(hash))
            {
                continue;
            }

            float target = MathEx.Clamp01(animator.GetFloat(hash));
            float v = _layerValues[c];
            v = clip.ParameterDamping > 0f ? MathEx.MoveTowards(v, target, deltaTime / clip.ParameterDamping) : target;
            _layerValues[c] = v;
            SampleClip(c, v * clip.Length, override_: false);
            layered = true;
        }

        if (total <= 0f && !layered)
        {
            return;
        }

        for (int k = 0; k < n; k++)
        {
            var t = _targets[k];
            if (t.IsDestroyed)
            {
                continue;
            }

            t.LocalPosition = _restPos[k] + _accPos[k];
            t.LocalRotation = _restRot[k] * _accRot[k];
            t.LocalScale = _restScale[k] * _accScale[k];
        }
    }

    // Writes the clip's tracks into the per-state buffers, or straight over the blended result for a parameter layer.
    private void SampleClip(int clipIndex, float time, bool override_)
    {
        var clip = Clips[clipIndex];
        var map = _trackTargets[clipIndex];
        for (int tr = 0; tr < clip.Tracks.Count && tr < map.Length; tr++)
        {
            var keys = clip.Tracks[tr]?.Keys;
            if (keys is null || keys.Count == 0 || map[tr] < 0)
            {
                continue;
            }

            Sample(keys, time, clip.Smooth, out var p, out var r, out var s);
            int k = map[tr];
            if (override_)
            {
                _pos[k] = p;
                _rot[k] = r;
                _scale[k] = s;
            }
            else
            {
                _accPos[k] = p;
                _accRot[k] = r;
                _accScale[k] = s;
            }
        }
    }

    private static void Sample(List<PoseKey> keys, float time, bool smooth, out Vector3 pos, out Quaternion rot, out Vector3 scale)
    {
        var a = keys[0];
        if (keys.Count == 1 || time <= a.Time)
        {
            Read(a, out pos, out rot, out scale);
            return;
        }

        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time <= b.Time)
            {
                float span = b.Time - a.Time;
                float u = span > 0f ? (time - a.Time) / span : 1f;
                if (smooth)
                {
                    u = u * u * (3f - (2f * u));
                }

                pos = Vector3.Lerp(a.Position, b.Position, u);
                rot = Quaternion.Slerp(Rotations.Euler(a.Rotation), Rotations.Euler(b.Rotation), u);
                scale = Vector3.Lerp(a.Scale, b.Scale, u);
                return;
            }

            a = b;
        }

        Read(a, out pos, out rot, out scale);
    }

    private static void Read(PoseKey k, out Vector3 pos, out Quaternion rot, out Vector3 scale)
    {
        pos = k.Position;
        rot = Rotations.Euler(k.Rotation);
        scale = k.Scale;
    }

    private void ResetOffsets(Vector3[] pos, Quaternion[] rot, Vector3[] scale)
    {
        for (int k = 0; k < _targets.Count; k++)
        {
            pos[k] = Vector3.Zero;
            rot[k] = Quaternion.Identity;
            scale[k] = Vector3.One;
        }
    }

    private void EnsureBound()
    {
        if (_bound)
        {
            return;
        }

        _bound = true;
        _stateClips.Clear();
        _targets.Clear();
        var clips = Clips ?? new List<PoseClip>();
        if (_trackTargets.Length != clips.Count)
        {
            _trackTargets = new int[clips.Count][];
        }

        for (int c = 0; c < clips.Count; c++)
        {
            var clip = clips[c];
            if (clip is null)
            {
                _trackTargets[c] = Array.Empty<int>();
                continue;
            }

            if (string.IsNullOrEmpty(clip.Parameter) && !string.IsNullOrEmpty(clip.Name))
            {
                _stateClips[Animator.StringToHash(clip.Name)] = c;
            }

            var map = _trackTargets[c] is { } kept && kept.Length == clip.Tracks.Count ? kept : new int[clip.Tracks.Count];
            for (int tr = 0; tr < clip.Tracks.Count; tr++)
            {
                var target = clip.Tracks[tr]?.Target ?? Transform;
                if (target.IsDestroyed)
                {
                    map[tr] = -1;
                    continue;
                }

                int k = _targets.IndexOf(target);
                if (k < 0)
                {
                    k = _targets.Count;
                    _targets.Add(target);
                }

                map[tr] = k;
            }

            _trackTargets[c] = map;
        }

        int n = _targets.Count;
        Size(n, clips.Count);
        Array.Clear(_layerValues);
        for (int k = 0; k < n; k++)
        {
            _restPos[k] = _targets[k].LocalPosition;
            _restRot[k] = _targets[k].LocalRotation;
            _restScale[k] = _targets[k].LocalScale;
        }
    }

    // Room for the targets the clips can name (at most one per track) and a layer value per clip; the
    // binding uses the first entries, as many as it finds targets.
    private void Reserve()
    {
        var clips = _clips;
        if (clips is null)
        {
            return;
        }

        int tracks = 0;
        if (_trackTargets.Length != clips.Count)
        {
            _trackTargets = new int[clips.Count][];
        }

        for (int c = 0; c < clips.Count; c++)
        {
            int count = clips[c]?.Tracks.Count ?? 0;
            tracks += count;
            if (clips[c] is not null && _trackTargets[c]?.Length != count)
            {
                _trackTargets[c] = new int[count];
            }
        }

        _targets.EnsureCapacity(tracks);
        _stateClips.EnsureCapacity(clips.Count);
        Size(tracks, clips.Count);
    }

    private void Size(int targets, int clips)
    {
        if (_restPos.Length < targets)
        {
            _restPos = new Vector3[targets];
            _restRot = new Quaternion[targets];
            _restScale = new Vector3[targets];
            _accPos = new Vector3[targets];
            _accRot = new Quaternion[targets];
            _accScale = new Vector3[targets];
            _pos = new Vector3[targets];
            _rot = new Quaternion[targets];
            _scale = new Vector3[targets];
        }

        if (_layerValues.Length != clips)
        {
            _layerValues = new float[clips];
        }
    }
}
