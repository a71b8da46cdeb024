using System.Numerics;

namespace Fletchline.Engine;

/// <summary>A runtime's gravity and layer collision matrix (<see cref="Physics"/> is their static view).</summary>
internal sealed class PhysicsSettings
{
    private readonly int[] _rows = new int[32];

    public PhysicsSettings()
    {
        Reset();
    }

    public Vector3 Gravity { get; set; }

    /// <summary>Bumped on every change of the layer matrix.</summary>
    public int Version { get; private set; }

    public void SetIgnore(int layerA, int layerB, bool ignore)
    {
        if (ignore)
        {
            _rows[layerA] &= ~(1 << layerB);
            _rows[layerB] &= ~(1 << layerA);
        }
        else
        {
            _rows[layerA] |= 1 << layerB;
            _rows[layerB] |= 1 << layerA;
        }

        Version++;
    }

    public int Row(int layer) => _rows[layer];

    public bool LayersCollide(int a, int b) => (_rows[a] & (1 << b)) != 0;

    public void Reset()
    {
        Gravity = Physics.DefaultGravity;
        Array.Fill(_rows, -1);
        Version++;
    }
}
