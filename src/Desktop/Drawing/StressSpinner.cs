using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Desktop.Drawing;

/// <summary>Turns its object about the world up axis (stress scene coins and rings), so transforms change every frame.</summary>
internal sealed class StressSpinner : Component
{
    public float Speed { get; set; } = 90f;

    protected override void OnUpdate()
    {
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * GameTime.DeltaTime * MathF.PI / 180f) * Transform.Rotation;
    }
}
