namespace Fletchline.Engine.Content;

/// <summary>
/// Templates built for one runtime (into its template scene, never created), and where errors go.
/// The library keeps one per runtime; validation uses a private one and throws it away.
/// </summary>
internal sealed class BuildSession
{
    private readonly ContentLibrary _library;
    private readonly Dictionary<string, TemplateEntry> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _building = new(StringComparer.Ordinal);

    public BuildSession(ContentLibrary library, EngineRuntime runtime, ContentErrors errors)
    {
        _library = library;
        Runtime = runtime;
        Errors = errors;
    }

    public EngineRuntime Runtime { get; }

    public ContentErrors Errors { get; }

    public TypeResolver Types => _library.Types;

    /// <summary>
    /// The template's root, built on first use. An instance needs the template complete, so an
    /// instance of a template inside itself (directly or through others) is a fault; a field may
    /// refer to a template still being built.
    /// </summary>
    public SceneObject GetTemplate(string name, bool forInstance)
    {
        if (_templates.TryGetValue(name, out var entry) && entry.Root)
        {
            if (forInstance && !entry.Complete)
            {
                throw new ContentException($"template '{name}' contains an instance of itself");
            }

            return entry.Root;
        }

        if (_building.Contains(name))
        {
            // Its root is itself an instance of a template that leads back here.
            throw new ContentException($"template '{name}' contains an instance of itself");
        }

        var (path, display) = _library.FindTemplate(name) ?? throw new ContentException($"unknown template '{name}'");
        var doc = _library.Documents.Load(path, display);
        var builder = new DocumentBuilder(this, display, isTemplate: true)
        {
            RootCreated = root => _templates[name] = new TemplateEntry(root),
        };
        using (Runtime.BeginTemplateBuild())
        {
            _building.Add(name);
            try
            {
                var root = builder.BuildTemplate(doc, name);
                builder.ApplyFields();
                _templates[name].Complete = true;
                return root;
            }
            catch (ContentException ex)
            {
                _templates.Remove(name);
                builder.DestroyAll();
                var located = JsonDocuments.WithLine(ex, path, display);
                if (ReferenceEquals(located, ex))
                {
                    throw;
                }

                throw located;
            }
            catch
            {
                _templates.Remove(name);
                builder.DestroyAll();
                throw;
            }
            finally
            {
                _building.Remove(name);
            }
        }
    }

    /// <summary>Destroys every template this session built.</summary>
    public void DestroyAll()
    {
        foreach (var entry in _templates.Values)
        {
            EngineObject.DestroyImmediate(entry.Root);
        }

        _templates.Clear();
    }

    private sealed class TemplateEntry(SceneObject root)
    {
        public SceneObject Root { get; } = root;

        public bool Complete { get; set; }
    }
}
