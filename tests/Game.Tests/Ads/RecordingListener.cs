namespace Fletchline.Game.Tests.Ads;

/// <summary>A rewarded caller that writes down what it heard.</summary>
internal sealed class RecordingListener : IAdCompleted
{
    public List<AdCompleteStatus> Heard { get; } = new();

    public void OnAdComplete(AdCompleteStatus status) => Heard.Add(status);
}
