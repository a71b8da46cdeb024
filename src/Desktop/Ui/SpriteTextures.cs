/*
 * Keeps a table from file name to texture in which null records a failed load, so success and
 * failure alike are settled by the first TryGet for a name. The table owns the loaded textures,
 * and the handles given out stop being usable once Dispose unloads them.
 */
using Fletchline.Engine;
using Raylib_cs;

namespace Fletchline.Desktop.Ui;

/// <summary>Textures of sprite files under the content folder, loaded once; a missing file is logged once and yields none.</summary>
internal sealed class SpriteTextures : IDisposable
{
    private readonly string _contentRoot;
    private readonly Dictionary<string, Texture2D?> _byFile = new(StringComparer.Ordinal);

    public SpriteTextures(string contentRoot)
    {
        _contentRoot = contentRoot;
    }

    public bool TryGet(string file, out Texture2D texture)
    {
        if (!_byFile.TryGetValue(file, out var known))
        {
            known = Load(file);
            // Storing null too keeps later frames from touching the disk and logging again.
            _byFile[file] = known;
        }

        texture = known ?? default;
        return known.HasValue;
    }

    private Texture2D? Load(string file)
    {
        string path = Path.IsPathRooted(file) ? file : Path.Combine(_contentRoot, file);
        if (!File.Exists(path))
        {
            Log.Warning($"Sprite image '{path}' is missing; a placeholder is drawn");
            return null;
        }

        var tex = Raylib.LoadTexture(path);
        // Raylib reports a failed load through a zero id, not an exception.
        if (tex.Id == 0)
        {
            Log.Warning($"Sprite image '{path}' could not be read; a placeholder is drawn");
            return null;
        }

        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _byFile.Values)
        {
            if (t is { } tex)
            {
                Raylib.UnloadTexture(tex);
            }
        }

        // Emptied so that a second Dispose does not unload the same ids again.
        _byFile.Clear();
    }
}
