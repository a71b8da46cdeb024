using Fletchline.Engine;

/// <summary>A developer aid: key K fills the merge grid with tier-2 arrows (only with developer aids on).</summary>
public class SomeOfferTest : Component
{
    protected override void OnUpdate()
    {
        if (Fletchline.Engine.Input.DeveloperMode && Fletchline.Engine.Input.GetKeyDown(Key.K))
        {
            Singleton<GridMerge>.I?.FillWithLevel(2);
        }
    }
}
