namespace Fletchline.Engine.Content;

/// <summary>
/// Where non-fatal content errors go: one error log line each while the game runs, or a list when
/// the whole content is being validated.
/// </summary>
internal sealed class ContentErrors
{
    private readonly List<string>? _collected;

    private ContentErrors(List<string>? collected)
    {
        _collected = collected;
    }

    public static ContentErrors Logging() => new(null);

    public static ContentErrors Collecting(List<string> into) => new(into);

    public bool IsCollecting => _collected is not null;

    public void Report(ContentLocation where, string message) => Report(where.Format(message));

    public void Report(string line)
    {
        if (_collected is not null)
        {
            _collected.Add(line);
        }
        else
        {
            Log.Error(line);
        }
    }
}
