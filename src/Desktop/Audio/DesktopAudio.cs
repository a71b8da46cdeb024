using Fletchline.Engine;
using Fletchline.Engine.Hosting;
using Raylib_cs;

namespace Fletchline.Desktop.Audio;

/// <summary>
/// Opens the sound device and plays the engine's sources through it. Without a device the game
/// runs silently on the engine's null backend, with one log line saying so. The host's audio seam.
/// </summary>
internal sealed class DesktopAudio : IHostAudio, IDisposable
{
    private readonly RaylibAudioBackend? _backend;
    private bool _disposed;

    private DesktopAudio(RaylibAudioBackend? backend)
    {
        _backend = backend;
        Backend = backend is null ? new NullAudioBackend() : backend;
    }

    public bool HasDevice => _backend is not null;

    /// <summary>What the runtime plays its sources through: the device, or the silent backend.</summary>
    public IAudioBackend Backend { get; }

    public static DesktopAudio Create()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("Audio: no sound device; the game plays silently");
                return new DesktopAudio(null);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Audio: no sound device ({ex.Message}); the game plays silently");
            return new DesktopAudio(null);
        }

        return new DesktopAudio(new RaylibAudioBackend());
    }

    /// <summary>Once a frame, after drawing: feeds the looping streams.</summary>
    public void EndFrame()
    {
        if (_backend is null || _disposed)
        {
            return;
        }

        try
        {
            _backend.FeedStreams();
        }
        catch (Exception ex)
        {
            Log.Once("audio:update", LogLevel.Error, $"Audio update failed: {ex.Message}");
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_backend is not null)
        {
            _backend.Dispose();
            Raylib.CloseAudioDevice();
        }
    }
}
