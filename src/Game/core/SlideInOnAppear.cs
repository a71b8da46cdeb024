using System.Numerics;
using Fletchline.Engine;

/// <summary>Slides an interface element in from the side on its first frame.</summary>
public sealed class SlideInOnAppear : Component
{
    public float slideDuration = 0.3f;
    public Ease slideEase = Ease.OutQuad;

    [NonContent]
    public Vector3 firstPos;

    public float beginOffset = 100f;

    protected override void OnStart()
    {
        firstPos = Transform.Position;
        Transform.Position = firstPos + (Transform.Right * beginOffset);
        Tweens.Move(Transform, firstPos, slideDuration).SetEase(slideEase);
    }
}
