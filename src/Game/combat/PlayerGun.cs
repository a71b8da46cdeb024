using System.Numerics;
using Fletchline.Engine;

public class PlayerGun : Component
{
    private static PlayerGun? instance;

    public float startFireRatePercentage = 0.5f;

    public static PlayerGun? Instance => instance != null ? instance : null;

    [NonContent]
    public float CurrentFireRatePercentage { get; private set; }

    [NonContent]
    public bool IsPressing { get; private set; }

    [NonContent]
    public bool isEquipped;

    protected override void OnCreate() => instance = this;

    public void FireRateCollect(float amount) => CurrentFireRatePercentage = MathEx.Clamp01(CurrentFireRatePercentage + amount);

    public void SetFireRatePercentage(float newRate) => CurrentFireRatePercentage = newRate;

    public void GunEquipped(bool endGame)
    {
        isEquipped = true;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        if (!endGame)
        {
            CurrentFireRatePercentage = startFireRatePercentage;
        }
    }

    public void StartPressing() => IsPressing = true;

    public void StopPressing() => IsPressing = false;

    public void StartPressingRoutine()
    {
    }
}
