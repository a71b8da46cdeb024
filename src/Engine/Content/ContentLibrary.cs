using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Fletchline.Engine.Content;

/// <summary>
/// The game's content read from a content folder (format: docs/content.md):
/// <list type="bullet">
/// <item>scenes/N_Name.json: the scene with index N (0 loading, 1 game...);</item>
/// <item>templates/**/Name.json: one template per file, named after the file;</item>
/// <item>resources/**/*.json: named assets (materials, sprites, meshes...), registered with
/// the <see cref="Assets"/> of the runtime the library serves.</item>
/// </list>
/// Component and record types named in content resolve against the engine and the given assemblies.
/// Documents are parsed once. A structural fault throws <see cref="ContentException"/> (a scene
/// load logs it); a bad value logs one error line naming file, object, component and field and is skipped.
/// </summary>
public sealed partial class ContentLibrary : ISceneSource
{
    private readonly string _root;
    private readonly string _rootName;
    private readonly SceneEntry?[] _scenes;
    private readonly Dictionary<string, (string Path, string Display)> _templates = new(StringComparer.Ordinal);
    private readonly List<string> _scanErrors = new();
    private readonly List<string> _resourceErrors = new();
    private readonly List<ResourceFile> _resourceFiles = new();
    private BuildSession? _session;
    private EngineRuntime? _resourcesRuntime;

    public ContentLibrary(string contentRoot, params Assembly[] componentAssemblies)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        _root = Path.GetFullPath(contentRoot);
        _rootName = Path.GetFileName(_root.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
        Types = new TypeResolver(componentAssemblies ?? Array.Empty<Assembly>());
        Documents = new JsonDocuments();
        if (!Directory.Exists(_root))
        {
            _scanErrors.Add($"{contentRoot}: the content folder does not exist");
        }

        _scenes = ScanScenes();
        ScanTemplates();
        foreach (var line in _scanErrors)
        {
            Log.Error(line);
        }

        var resources = Path.Combine(_root, "resources");
        foreach (var file in Files("resources"))
        {
            _resourceFiles.Add(new ResourceFile(file, Display(file), ResourcePathOf(resources, file)));
        }

        if (EngineRuntime.Current is { } runtime)
        {
            EnsureResources(runtime);
        }
    }

    /// <summary>The content folder (absolute).</summary>
    public string ContentRoot => _root;

    public int SceneCount => _scenes.Length;

    /// <summary>Names of the templates found under templates/, sorted.</summary>
    public IReadOnlyList<string> TemplateNames
    {
        get
        {
            var names = new List<string>(_templates.Keys);
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    internal TypeResolver Types { get; }

    internal JsonDocuments Documents { get; }

    /// <summary>Makes this library the runtime's scene source.</summary>
    public void Attach(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        EnsureResources(runtime);
        runtime.SceneSource = this;
    }

    public string SceneName(int index) =>
        index >= 0 && index < _scenes.Length && _scenes[index] is { } s ? s.Name : $"Scene {index}";

    /// <summary>
    /// Builds the scene's objects now, in the template scene where nothing is created, and returns
    /// the step that moves them into the scene being loaded and applies its render settings.
    /// </summary>
    public Action Prepare(int index)
    {
        if (index < 0 || index >= _scenes.Length || _scenes[index] is not { } entry)
        {
            throw new ContentException($"{_rootName}/scenes: no scene file for index {index} (expected a file named \"{index}_Name.json\")");
        }

        var prepared = BuildScene(Session(), entry);
        return () =>
        {
            var runtime = EngineRuntime.Require();
            var settings = runtime.Systems.GetOrAdd<RenderWorld>().Settings;
            foreach (var member in ContentMembers.Of(typeof(SceneRenderSettings)).Members)
            {
                member.Set(settings, member.Get(prepared.Settings));
            }

            foreach (var root in prepared.Roots)
            {
                if (root)
                {
                    runtime.MoveToScene(root, runtime.ActiveScene);
                }
            }
        };
    }

    /// <summary>
    /// The template's root object, built once per runtime into its template scene (never created
    /// or started); <see cref="EngineObject.Instantiate(SceneObject, Transform?, bool)"/> gives a live copy.
    /// </summary>
    public SceneObject GetTemplate(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Session().GetTemplate(name, forInstance: false);
    }

    /// <summary>
    /// Loads every scene, template and resource document and returns every fault found (fatal ones
    /// and skipped values alike), one line each; empty when all content is sound. Needs a runtime;
    /// what it builds is destroyed again and nothing is created.
    /// </summary>
    public IReadOnlyList<string> Validate()
    {
        var errors = new List<string>(_scanErrors);
        var runtime = EngineRuntime.Require();
        EnsureResources(runtime);
        errors.AddRange(_resourceErrors);
        var session = new BuildSession(this, runtime, ContentErrors.Collecting(errors));
        try
        {
            foreach (var name in TemplateNames)
            {
                try
                {
                    session.GetTemplate(name, forInstance: false);
                }
                catch (ContentException ex)
                {
                    errors.Add(ex.Message);
                }
            }

            foreach (var entry in _scenes)
            {
                if (entry is null)
                {
                    continue;
                }

                try
                {
                    var prepared = BuildScene(session, entry);
                    foreach (var root in prepared.Roots)
                    {
                        EngineObject.DestroyImmediate(root);
                    }
                }
                catch (ContentException ex)
                {
                    errors.Add(ex.Message);
                }
            }
        }
        finally
        {
            session.DestroyAll();
        }

        return errors;
    }

    internal (string Path, string Display)? FindTemplate(string name) =>
        _templates.TryGetValue(name, out var t) ? t : null;

    private BuildSession Session()
    {
        var runtime = EngineRuntime.Require();
        EnsureResources(runtime);
        if (_session is null || !ReferenceEquals(_session.Runtime, runtime))
        {
            _session = new BuildSession(this, runtime, ContentErrors.Logging());
        }

        return _session;
    }

    // The named assets live in each runtime's registry: they are made for the first runtime the
    // library serves (the one running when it is made, or the first it is used with) and again for
    // any later one.
    private void EnsureResources(EngineRuntime runtime)
    {
        if (ReferenceEquals(_resourcesRuntime, runtime))
        {
            return;
        }

        _resourcesRuntime = runtime;
        _resourceErrors.Clear();

        // Resource documents name clips by their file in the content's sounds folder.
        var sounds = Path.Combine(_root, "sounds");
        if (Directory.Exists(sounds) && !runtime.Assets.HasProvider<AudioClip>())
        {
            AudioClips.UseFolder(runtime.Assets, sounds);
        }

        ResourceLoader.LoadAll(runtime.Assets, _resourceFiles, Documents, Types, new ResourceScope(this), ContentErrors.Collecting(_resourceErrors));
        foreach (var line in _resourceErrors)
        {
            Log.Error(line);
        }
    }

    private PreparedScene BuildScene(BuildSession session, SceneEntry entry)
    {
        var doc = Documents.Load(entry.Path, entry.Display);
        if (doc.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException($"{entry.Display}: a scene is an object {{\"render\": {{...}}, \"objects\": [...]}}, got {JsonDocuments.Describe(doc)}");
        }

        JsonElement? render = null;
        JsonElement objects = default;
        foreach (var p in doc.EnumerateObject())
        {
            switch (p.Name)
            {
                case "render":
                    render = p.Value;
                    break;
                case "objects":
                    objects = p.Value.ValueKind == JsonValueKind.Array
                        ? p.Value
                        : throw new ContentException($"{entry.Display}: \"objects\" must be a list of objects, got {JsonDocuments.Describe(p.Value)}");
                    break;
                default:
                    session.Errors.Report($"{entry.Display}: unknown key '{p.Name}' (a scene has \"render\" and \"objects\")");
                    break;
            }
        }

        var builder = new DocumentBuilder(session, entry.Display, isTemplate: false);
        using (session.Runtime.BeginTemplateBuild())
        {
            try
            {
                if (objects.ValueKind == JsonValueKind.Array)
                {
                    builder.BuildScene(objects);
                }

                builder.ApplyFields();
            }
            catch (ContentException ex)
            {
                builder.DestroyAll();
                var located = JsonDocuments.WithLine(ex, entry.Path, entry.Display);
                if (ReferenceEquals(located, ex))
                {
                    throw;
                }

                throw located;
            }
            catch
            {
                builder.DestroyAll();
                throw;
            }
        }

        var settings = new SceneRenderSettings();
        if (render is { } r)
        {
            var where = new ContentLocation(entry.Display, "render settings");
            if (r.ValueKind == JsonValueKind.Object)
            {
                builder.Writer.ApplyAll(settings, r, where, skipDirectives: false);
            }
            else
            {
                session.Errors.Report(where.Format($"expected an object, got {JsonDocuments.Describe(r)}"));
            }
        }

        return new PreparedScene(new List<SceneObject>(builder.Roots), settings);
    }

    private SceneEntry?[] ScanScenes()
    {
        var found = new SortedDictionary<int, SceneEntry>();
        foreach (var file in Files("scenes", recursive: false))
        {
            var match = SceneFileName().Match(Path.GetFileName(file));
            if (!match.Success)
            {
                _scanErrors.Add($"{Display(file)}: a scene file is named \"N_Name.json\" (N the scene index); this one is ignored");
                continue;
            }

            int index = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            var entry = new SceneEntry(file, Display(file), match.Groups[2].Value);
            if (found.TryGetValue(index, out var other))
            {
                _scanErrors.Add($"{entry.Display}: scene index {index} is taken by {other.Display}; this one is ignored");
                continue;
            }

            found[index] = entry;
        }

        int count = found.Count == 0 ? 0 : found.Keys.Max() + 1;
        var scenes = new SceneEntry?[count];
        foreach (var (i, e) in found)
        {
            scenes[i] = e;
        }

        for (int i = 0; i < count; i++)
        {
            if (scenes[i] is null)
            {
                _scanErrors.Add($"{_rootName}/scenes: no scene file for index {i}");
            }
        }

        return scenes;
    }

    private void ScanTemplates()
    {
        foreach (var file in Files("templates"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (_templates.TryGetValue(name, out var first))
            {
                _scanErrors.Add($"{Display(file)}: template name '{name}' is taken by {first.Display}; this one is ignored");
                continue;
            }

            _templates[name] = (file, Display(file));
        }
    }

    private List<string> Files(string folder, bool recursive = true)
    {
        var dir = Path.Combine(_root, folder);
        var list = new List<string>();
        if (Directory.Exists(dir))
        {
            list.AddRange(Directory.GetFiles(dir, "*.json", recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly));
        }

        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>
    /// The template that the resource path names: the template whose name is the path's last part
    /// ("Sdk/PrivacyPolicyPopup" and "PrivacyPolicyPopup" both find PrivacyPolicyPopup); null when
    /// there is none or it cannot be built (the reason is logged).
    /// </summary>
    public SceneObject? FindTemplateByPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string name = path.Replace('\\', '/');
        int slash = name.LastIndexOf('/');
        if (slash >= 0)
        {
            name = name[(slash + 1)..];
        }

        if (name.Length == 0 || FindTemplate(name) is null)
        {
            return null;
        }

        try
        {
            return GetTemplate(name);
        }
        catch (ContentException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    // "resources/Vantor/VantorSDKSettings.json" is found as "Vantor/VantorSDKSettings".
    private static string ResourcePathOf(string resourcesRoot, string file)
    {
        var relative = Path.GetRelativePath(resourcesRoot, file).Replace('\\', '/');
        return relative.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? relative[..^5] : relative;
    }

    private string Display(string file) => $"{_rootName}/{Path.GetRelativePath(_root, file).Replace('\\', '/')}";

    /// <summary>Built-in meshes by name ("Box", "Sphere"...), unless the host registered them already.</summary>
    [GeneratedRegex(@"^(\d+)_(.+)\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex SceneFileName();

    private sealed record SceneEntry(string Path, string Display, string Name);

    // Resource fields may name templates (a popup, a prefab to copy), never objects: resources are no document of objects.
    private sealed class ResourceScope : IReferenceScope
    {
        private readonly ContentLibrary _library;

        public ResourceScope(ContentLibrary library)
        {
            _library = library;
        }

        public SceneObject? FindObject(string path) => null;

        public SceneObject GetTemplate(string name) => _library.Session().GetTemplate(name, forInstance: false);
    }

    private sealed record PreparedScene(List<SceneObject> Roots, SceneRenderSettings Settings);
}
