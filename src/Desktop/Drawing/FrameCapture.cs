using Fletchline.Engine;
using Raylib_cs;

namespace Fletchline.Desktop.Drawing;

/// <summary>
/// Saves the game area as a PNG by reading the frame's render texture back (raylib's own screenshot
/// call drops directories from the path).
/// </summary>
internal static class FrameCapture
{
    public static bool Save(RenderTexture2D target, string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Fletchline: screenshot '{path}' could not be written ({ex.Message})");
            return false;
        }

        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            // Render textures are stored bottom-up.
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            if (!(bool)Raylib.ExportImage(image, full))
            {
                Log.Error($"Fletchline: screenshot '{full}' could not be written");
                return false;
            }

            Log.Info($"Screenshot saved to {full}");
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
