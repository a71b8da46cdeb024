/*
 * Turns the engine's smoothed frame time into a whole-number rate each update, stores it in a ring
 * of samples and shows the mean of the ring. OnCreate builds the labels and the ring that OnUpdate
 * relies on, so changing either amount later does not rebuild them.
 */
using Fletchline.Engine;

/// <summary>The frames-per-second counter: the average of the last samples, from strings made once.</summary>
public sealed class GameFramePerSecondScreen : Component
{
    public UiText? Text;

    [NonContent]
    public Dictionary<int, string> CachedNumberStrings = new();

    [NonContent]
    public int[] _frameRateSamples = [];

    public int _cacheNumbersAmount = 300;
    public int _averageFromAmount = 30;

    [NonContent]
    public int _averageCounter;

    [NonContent]
    public int _currentAveraged;

    private string _above = "";

    protected override void OnCreate()
    {
        CachedNumberStrings.Clear();
        for (int k = 0; k < _cacheNumbersAmount; k++)
        {
            CachedNumberStrings[k] = "FPS:" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        _above = "FPS:> " + _cacheNumbersAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // At least one slot, so the division and the modulo in OnUpdate never meet a zero length.
        _frameRateSamples = new int[Math.Max(1, _averageFromAmount)];
        _averageCounter = 0;
    }

    protected override void OnUpdate()
    {
        float frame = GameTime.SmoothFrameTime;
        _frameRateSamples[_averageCounter] = frame > 0f ? RoundToInt(1f / frame) : 0;
        long sum = 0;
        for (int k = 0; k < _frameRateSamples.Length; k++)
        {
            sum += _frameRateSamples[k];
        }

        // Unfilled slots count as zero, so the figure climbs at first: ten samples of 60 in a ring
        // of 30 give 20.
        int average = RoundToInt(sum / (float)_frameRateSamples.Length);
        _averageCounter = (_averageCounter + 1) % _frameRateSamples.Length;
        _currentAveraged = average;
        if (Text == null)
        {
            return;
        }

        // With 300 cached labels, 299 is the last exact one; 300 or more shows the limit label.
        Text.Text = average < 0 ? "FPS:< 0" : average < _cacheNumbersAmount && CachedNumberStrings.TryGetValue(average, out var s) ? s : _above;
    }

    // Halves go to the even neighbour.
    private static int RoundToInt(float v) => (int)Math.Clamp(MathF.Round(v), int.MinValue / 2, int.MaxValue / 2);
}
