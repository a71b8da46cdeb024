namespace Fletchline.Engine.Hosting;

/// <summary>
/// Something that covers the whole game the way a phone's own screens do (a full-screen advertisement):
/// while one is up, the host runs no game frame, hands the pointer and keys to the cover instead of the
/// game, and tells the game it lost focus and was paused; when it goes, the game hears resume and focus.
/// </summary>
public interface IScreenCover
{
    /// <summary>Advances the cover by <paramref name="unscaledDelta"/> real seconds; the pointer is in game-area pixels, origin bottom-left.</summary>
    void Tick(float unscaledDelta, IInputSource input, int areaWidth, int areaHeight);
}
