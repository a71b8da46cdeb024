using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

/// <summary>"available" (green), "not available" (red) or "unknown" (white, no answer) from its predicate; re-read every frame while it updates itself.</summary>
public sealed class AvailabilityLabel : Component
{
    public const string AvailableText = "available";
    public const string NotAvailableText = "not available";
    public const string UnknownText = "unknown";

    [ContentField]
    private UiText? _text = null;

    public UiText? Label
    {
        get => _text;
        set => _text = value;
    }

    /// <summary>The question; null answers "unknown".</summary>
    [NonContent]
    public Func<bool?>? Predicate { get; set; }

    [NonContent]
    public bool AutoUpdate { get; set; } = true;

    public void Refresh()
    {
        if (_text == null)
        {
            return;
        }

        bool? answer = Predicate?.Invoke();
        (_text.Text, _text.Color) = answer switch
        {
            true => (AvailableText, Color.Green),
            false => (NotAvailableText, Color.Red),
            null => (UnknownText, Color.White),
        };
    }

    protected override void OnUpdate()
    {
        if (AutoUpdate)
        {
            Refresh();
        }
    }
}
