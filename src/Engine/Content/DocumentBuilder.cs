/*
 * Turns parsed JSON into live scene objects. The caller first runs BuildTemplate or BuildScene,
 * which recurse through BuildObject: each object is created, parented and given its object-level
 * keys at once, while component fields and overrides are only queued in two lists. ApplyFields
 * then walks those lists through a MemberWriter, whose reader resolves references by calling back
 * into FindObject and GetTemplate here, so it must run after the whole tree exists. Value faults
 * go to the session's error reporter and building goes on; structural faults leave as exceptions,
 * after which DestroyAll can remove the roots made so far.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Fletchline.Engine.Content;

/// <summary>
/// Builds the object tree of one scene or template document in two passes: first every object,
/// component and template instance (so references can point anywhere in the document), then every
/// field and instance override in document order. Structural faults throw
/// <see cref="ContentException"/>; a bad value is reported and skipped.
/// </summary>
internal sealed class DocumentBuilder : IReferenceScope
{
    /// <summary>
    /// Doubles as the text of the unknown-key message and the source of the lookup set below, so
    /// the ", " separator must stay exact: a missing space would fuse two keys into one entry.
    /// </summary>
    private const string ObjectKeyList = "name, active, layer, tag, position, rotation, scale, rect, components, children, template, overrides";

    /// <summary>
    /// Matching is ordinal, so "Name" is reported as unknown while "name" is accepted.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(ObjectKeyList.Split(", "), StringComparer.Ordinal);

    private readonly BuildSession _session;
    private readonly string _file;
    private readonly bool _isTemplate;
    private readonly MemberWriter _writer;
    /// <summary>
    /// Reads the vectors and rotations of object-level keys. It has no reference scope, because
    /// these are set during the first pass, when objects later in the document do not exist yet.
    /// </summary>
    private readonly ValueReader _plain;
    private readonly List<SceneObject> _roots = new();
    /// <summary>
    /// Filled by AddComponent in build order and applied by ApplyFields. The location is kept with
    /// the JSON so that a fault found in the second pass still names its object and component.
    /// </summary>
    private readonly List<(Component Target, JsonElement Json, ContentLocation Where)> _fields = new();
    /// <summary>
    /// An entry is added only after the instance's children are built, so a nested instance's
    /// overrides come before those of the instance around it, and the outer ones win when both set
    /// the same field.
    /// </summary>
    private readonly List<(SceneObject Root, JsonElement Json, string Path)> _overrides = new();

    public DocumentBuilder(BuildSession session, string file, bool isTemplate)
    {
        _session = session;
        _file = file;
        _isTemplate = isTemplate;
        _plain = new ValueReader(session.Types, null);
        // Passing this builder as the scope makes references in component fields resolve against
        // the objects in _roots. Asset checks are strict only when the session collects errors.
        _writer = new MemberWriter(new ValueReader(session.Types, this) { StrictAssets = session.Errors.IsCollecting }, session.Errors);
    }

    /// <summary>Called with a template's root as soon as it exists, before its children are built.</summary>
    public Action<SceneObject>? RootCreated { get; init; }

    /// <summary>The document's top-level objects (one for a template).</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    public MemberWriter Writer => _writer;

    /// <summary>Builds a template document; its root is named by its "name" key, or after the template.</summary>
    public SceneObject BuildTemplate(JsonElement doc, string templateName)
    {
        if (doc.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException($"{_file}: a template is one object {{\"name\": ..., \"components\": [...], \"children\": [...]}}, got {JsonDocuments.Describe(doc)}");
        }

        // The empty pointer names the document root, and the null parent makes the object a root.
        // The template name is only a fallback, used when there is no "name" key or its value is
        // not a string.
        return BuildObject(doc, null, false, null, 0, "", templateName);
    }

    /// <summary>
    /// The element must already be known to be an array, as EnumerateArray throws on any other
    /// kind. The pointers assume it is the value of the document's "objects" key.
    /// </summary>
    public void BuildScene(JsonElement objects)
    {
        int i = 0;
        foreach (var node in objects.EnumerateArray())
        {
            BuildObject(node, null, false, null, i, $"/objects/{i}");
            i++;
        }
    }

    /// <summary>Second pass: component fields, then instance overrides, in document order.</summary>
    public void ApplyFields()
    {
        foreach (var (target, json, where) in _fields)
        {
            // Directives are skipped because "$type" and "$enabled" were dealt with when the
            // component was added, and unknown ones were reported there.
            _writer.ApplyAll(target, json, where, skipDirectives: true);
        }

        // Overrides run after all component fields, so they have the last word over values written
        // in this document.
        foreach (var (root, json, path) in _overrides)
        {
            ApplyOverrides(root, json, path);
        }
    }

    /// <summary>Removes whatever was built (after a fatal fault).</summary>
    public void DestroyAll()
    {
        foreach (var root in _roots)
        {
            EngineObject.DestroyImmediate(root);
        }

        // Emptying the list makes a second call do nothing and makes FindObject answer null
        // instead of handing out destroyed objects.
        _roots.Clear();
    }

    /// <summary>
    /// Path rules differ by document kind: a template's paths start below its single root, while a
    /// scene's paths start with the name of a root.
    /// </summary>
    public SceneObject? FindObject(string path)
    {
        if (_roots.Count == 0)
        {
            return null;
        }

        if (_isTemplate)
        {
            // The root's own name is not part of the path here; "." or an empty path means the
            // root itself.
            return path is "." or "" ? _roots[0] : _roots[0].Transform.Find(path)?.SceneObject;
        }

        // For "A/B/C" the root is looked up as "A" and "B/C" is searched below it. Without a slash
        // the path is a root name alone.
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string first = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name == first)
            {
                // The first root with the name decides. If two roots share it, the second is not
                // searched, even when the rest of the path is missing under the first.
                return slash < 0 ? root : root.Transform.Find(path[(slash + 1)..])?.SceneObject;
            }
        }

        return null;
    }

    /// <summary>
    /// A plain reference asks with forInstance false; BuildObjectTree passes true when it is about
    /// to clone the template.
    /// </summary>
    public SceneObject GetTemplate(string name) => _session.GetTemplate(name, forInstance: false);

    // A fault anywhere in an object's subtree is marked with the innermost object's place in the
    // document, so the loader can name its line.
    private SceneObject BuildObject(JsonElement node, Transform? parent, bool parentIsRect, string? parentPath, int index, string pointer, string? defaultName = null)
    {
        // The innermost call sets the pointer, and the filter then lets the exception pass through
        // the outer calls untouched. An exception that already has a line is left alone too, since
        // it has its own position.
        try
        {
            return BuildObjectTree(node, parent, parentIsRect, parentPath, index, pointer, defaultName);
        }
        catch (ContentException ex) when (ex.Pointer is null && ex.Line is null)
        {
            ex.Pointer = pointer;
            throw;
        }
    }

    /// <summary>
    /// The order matters: the name gives the path used in messages, component types help choose the
    /// transform kind, and the object must exist before its keys, components and children can be
    /// applied.
    /// </summary>
    private SceneObject BuildObjectTree(JsonElement node, Transform? parent, bool parentIsRect, string? parentPath, int index, string pointer, string? defaultName)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            // The object has no name yet, so the message places it by its parent's path and its
            // index.
            string place = parentPath is null ? "top-level object" : $"object '{parentPath}', child";
            throw new ContentException($"{_file}: {place} #{index} is not an object, got {JsonDocuments.Describe(node)}");
        }

        string? templateName = null;
        if (node.TryGetProperty("template", out var templateJson))
        {
            templateName = templateJson.ValueKind == JsonValueKind.String
                ? templateJson.GetString()!
                : throw new ContentException($"{_file}: {(parentPath is null ? "top-level object" : $"object '{parentPath}', child")} #{index}: \"template\" must be a template name, got {JsonDocuments.Describe(templateJson)}");
        }

        // A fallback chain: the caller's default, then the template's name, then "Object". A
        // "name" string replaces it, and a value of another kind leaves it in force.
        string name = defaultName ?? templateName ?? "Object";
        bool badName = false;
        if (node.TryGetProperty("name", out var nameJson))
        {
            if (nameJson.ValueKind == JsonValueKind.String)
            {
                name = nameJson.GetString()!;
            }
            else
            {
                badName = true;
            }
        }

        string path = parentPath is null ? name : $"{parentPath}/{name}";
        var where = ContentLocation.ForObject(_file, path);
        // Reported only now because the location needs the path, which is built from the fallback
        // name.
        if (badName)
        {
            _session.Errors.Report(where.WithField("name"), $"expected a string, got {JsonDocuments.Describe(nameJson)}");
        }

        // Types are resolved before anything is created, since a Canvas among them affects the
        // transform kind. An unknown type therefore throws before this object exists.
        var components = ResolveComponents(node, where);
        SceneObject obj;
        if (templateName is not null)
        {
            SceneObject template;
            try
            {
                template = _session.GetTemplate(templateName, forInstance: true);
            }
            catch (ContentException ex)
            {
                // Wrapped so that the message names the instance that asked for the template as
                // well as the fault inside it.
                throw new ContentException(where.Format($"template '{templateName}': {ex.Message}"), ex);
            }

            // The instance's transform kind comes from the template, so a "rect" key here cannot
            // turn a plain object into an interface element; ApplyRect reports that case.
            obj = EngineObject.Instantiate(template, parent, false);
            obj.Name = name;
        }
        else
        {
            // The mere presence of "rect" is enough, whatever its value. Interface parents pass
            // the kind down, and the Canvas test is for that exact type, so a derived type does
            // not count.
            bool rect = node.TryGetProperty("rect", out _) || parentIsRect || components.Exists(static c => c.Type == typeof(Canvas));
            obj = new SceneObject(name, rect);
            obj.Transform.AttachRaw(parent);
        }

        if (parent is null)
        {
            // Registered before any later step can throw, so DestroyAll can still reach a
            // half-built tree.
            _roots.Add(obj);
            if (_isTemplate)
            {
                RootCreated?.Invoke(obj);
            }
        }

        foreach (var p in node.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name))
            {
                _session.Errors.Report(where, $"unknown key '{p.Name}' (an object has {ObjectKeyList})");
            }
            else if (p.Name is not ("name" or "template" or "components" or "children" or "overrides"))
            {
                // The result can be ignored, as the key is already known to be valid. The keys
                // left out above are handled by other steps of this method.
                ApplyObjectProperty(obj, p.Name, p.Value, where);
            }
        }

        foreach (var (type, json) in components)
        {
            AddComponent(obj, type, json, where);
        }

        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw new ContentException(where.Format($"\"children\" must be a list of objects, got {JsonDocuments.Describe(children)}"));
            }

            int i = 0;
            foreach (var child in children.EnumerateArray())
            {
                // Asks the actual transform instead of the JSON, because an instance may be an
                // interface element through its template alone.
                BuildObject(child, obj.Transform, obj.Transform is RectTransform, path, i, $"{pointer}/children/{i}");
                i++;
            }
        }

        if (node.TryGetProperty("overrides", out var overrides))
        {
            if (templateName is null)
            {
                _session.Errors.Report(where.WithField("overrides"), "only a template instance takes overrides");
            }
            else if (overrides.ValueKind != JsonValueKind.Object)
            {
                _session.Errors.Report(where.WithField("overrides"), $"expected an object {{\"Child/Component.field\": value}}, got {JsonDocuments.Describe(overrides)}");
            }
            else
            {
                // Queued, not applied, because an override may hold a reference to an object that
                // has not been built yet.
                _overrides.Add((obj, overrides, path));
            }
        }

        return obj;
    }

    /// <summary>
    /// A missing "components" key gives an empty list, whereas a malformed entry throws and so
    /// stops the document. The JSON is kept beside each type for AddComponent.
    /// </summary>
    private List<(Type Type, JsonElement Json)> ResolveComponents(JsonElement node, ContentLocation where)
    {
        var list = new List<(Type, JsonElement)>();
        if (!node.TryGetProperty("components", out var components))
        {
            return list;
        }

        if (components.ValueKind != JsonValueKind.Array)
        {
            throw new ContentException(where.Format($"\"components\" must be a list, got {JsonDocuments.Describe(components)}"));
        }

        int i = 0;
        foreach (var c in components.EnumerateArray())
        {
            // The kind is tested first because TryGetProperty throws when called on something that
            // is not an object.
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("$type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
            {
                throw new ContentException(where.Format($"component #{i} must be an object with \"$type\": \"TypeName\", got {JsonDocuments.Describe(c)}"));
            }

            string typeName = typeJson.GetString()!;
            var type = _session.Types.Resolve(typeName, typeof(Component), out var error);
            if (type is null)
            {
                throw new ContentException(where.WithComponent(typeName).Format(error!));
            }

            // Covers derived types such as RectTransform as well. Each object gets its transform
            // on creation, so it must not be listed as a component.
            if (typeof(Transform).IsAssignableFrom(type))
            {
                throw new ContentException(where.WithComponent(typeName).Format("the transform is set with \"position\", \"rotation\", \"scale\" and \"rect\""));
            }

            list.Add((type, c));
            i++;
        }

        return list;
    }

    private void AddComponent(SceneObject obj, Type type, JsonElement json, ContentLocation where)
    {
        var at = where.WithComponent(type.Name);
        Component component;
        try
        {
            // Needs a public parameterless constructor. An exception thrown inside that
            // constructor arrives wrapped, so the message below prefers the inner one, which names
            // the real cause.
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (Exception ex) when (ex is TargetInvocationException or MissingMethodException or MemberAccessException)
        {
            throw new ContentException(at.Format($"could not be made: {ex.InnerException?.Message ?? ex.Message}"), ex);
        }

        obj.AddComponentDeferred(component);
        foreach (var p in json.EnumerateObject())
        {
            // Set straight away because it needs no references, and the second pass skips
            // directives.
            if (p.Name == "$enabled")
            {
                if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    component.EnabledRaw = p.Value.GetBoolean();
                }
                else
                {
                    _session.Errors.Report(at.WithField("$enabled"), $"expected a bool, got {JsonDocuments.Describe(p.Value)}");
                }
            }
            else if (p.Name.StartsWith('$') && p.Name != "$type")
            {
                _session.Errors.Report(at.WithField(p.Name), "unknown directive (a component takes \"$type\", \"$enabled\" and its fields)");
            }
        }

        // Other keys wait here until every object and component exists.
        _fields.Add((component, json, at));
    }

    /// <summary>Object-level keys (also reachable through overrides); false for a key that is not one.</summary>
    private bool ApplyObjectProperty(SceneObject obj, string key, JsonElement value, ContentLocation where)
    {
        // False means only that the key is unknown. A known key with a bad value is reported here
        // and still gives true, so ApplyOverrides does not report it a second time.
        try
        {
            var t = obj.Transform;
            switch (key)
            {
                // Reached only through overrides, since BuildObjectTree settles the name before
                // the object is made.
                case "name":
                    obj.Name = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Expected(key, "a string", value);
                    return true;
                case "active":
                    obj.SetActiveRaw(value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Expected(key, "a bool", value));
                    return true;
                case "tag":
                    obj.Tag = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Expected(key, "a string", value);
                    return true;
                case "layer":
                    obj.Layer = ValueReader.Layer(value, key);
                    return true;
                case "position":
                    // The pose is set as a whole, so each of these cases passes the other two
                    // parts back unchanged.
                    t.SetLocalPoseRaw((Vector3)Read(value, typeof(Vector3), key), t.LocalRotation, t.LocalScale);
                    return true;
                case "rotation":
                    t.SetLocalPoseRaw(t.LocalPosition, (Quaternion)Read(value, typeof(Quaternion), key), t.LocalScale);
                    return true;
                case "scale":
                    // A single number scales evenly: 2 becomes (2, 2, 2). Anything else must read
                    // as a three-part vector.
                    var scale = value.ValueKind == JsonValueKind.Number ? new Vector3(value.GetSingle()) : (Vector3)Read(value, typeof(Vector3), key);
                    t.SetLocalPoseRaw(t.LocalPosition, t.LocalRotation, scale);
                    return true;
                case "rect":
                    ApplyRect(obj, value, where);
                    return true;
                default:
                    return false;
            }
        }
        catch (ContentValueException ex)
        {
            _session.Errors.Report(where.WithField(ex.Field), ex.Message);
            return true;
        }
    }

    /// <summary>
    /// Callers unbox the result with a cast, so the type passed must be exactly the type they cast
    /// to.
    /// </summary>
    private object Read(JsonElement value, Type type, string field) => _plain.Read(value, type, null, field)!;

    private static ContentValueException Expected(string field, string what, JsonElement got) =>
        new(field, $"expected {what}, got {JsonDocuments.Describe(got)}");

    private void ApplyRect(SceneObject obj, JsonElement value, ContentLocation where)
    {
        if (obj.Transform is not RectTransform rt)
        {
            // Caught in ApplyObjectProperty, which reports it and skips the whole rectangle.
            throw new ContentValueException("rect", "this object is not an interface element (its template root has no \"rect\")");
        }

        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Expected("rect", "an object {\"anchorMin\", \"anchorMax\", \"pivot\", \"anchoredPosition\", \"sizeDelta\"}", value);
        }

        foreach (var p in value.EnumerateObject())
        {
            string field = $"rect.{p.Name}";
            // Each key has its own try, so one bad value is reported while the other rectangle
            // keys still apply.
            try
            {
                var v = (Vector2)Read(p.Value, typeof(Vector2), field);
                switch (p.Name)
                {
                    case "anchorMin": rt.AnchorMin = v; break;
                    case "anchorMax": rt.AnchorMax = v; break;
                    case "pivot": rt.Pivot = v; break;
                    case "anchoredPosition": rt.AnchoredPosition = v; break;
                    case "sizeDelta": rt.SizeDelta = v; break;
                    default:
                        _session.Errors.Report(where.WithField(field), "unknown rectangle key (anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta)");
                        break;
                }
            }
            catch (ContentValueException ex)
            {
                _session.Errors.Report(where.WithField(ex.Field), ex.Message);
            }
        }
    }

    private void ApplyOverrides(SceneObject root, JsonElement overrides, string instancePath)
    {
        foreach (var p in overrides.EnumerateObject())
        {
            string key = p.Name;
            // The last slash divides object from member: "Arm/Hand/Light.color.r" gives the child
            // path "Arm/Hand" and the rest "Light.color.r". Without a slash the target is the
            // instance itself.
            int slash = key.LastIndexOf('/');
            string childPath = slash < 0 ? "" : key[..slash];
            string rest = key[(slash + 1)..];
            var target = childPath.Length == 0 ? root : root.Transform.Find(childPath)?.SceneObject;
            var where = ContentLocation.ForObject(_file, childPath.Length == 0 ? instancePath : $"{instancePath}/{childPath}");
            if (target is null)
            {
                // Located at the instance, because the child it names does not exist.
                _session.Errors.Report(ContentLocation.ForObject(_file, instancePath), $"override '{key}': the instance has no object '{childPath}'");
                continue;
            }

            // The first dot ends the component name: "Light.color.r" gives "Light" and the chain
            // "color", "r". No dot means an object-level key such as "active".
            int dot = rest.IndexOf('.', StringComparison.Ordinal);
            if (dot < 0)
            {
                // Structural keys are refused up front, as the tree is already built. For the
                // rest, the call itself applies the value, and only an unknown key falls into the
                // report.
                if (rest is "components" or "children" or "template" or "overrides" || !ApplyObjectProperty(target, rest, p.Value, where))
                {
                    _session.Errors.Report(where, $"override '{key}': '{rest}' is not an object key; write \"Child/Component.field\" or \"Child/active\"");
                }

                continue;
            }

            string componentName = rest[..dot];
            var chain = rest[(dot + 1)..].Split('.');
            var at = where.WithComponent(componentName);
            var type = _session.Types.Resolve(componentName, typeof(Component), out var error);
            if (type is null)
            {
                _session.Errors.Report(at.WithField(string.Join('.', chain)), error!);
                continue;
            }

            var component = target.GetComponent(type);
            if (component is null)
            {
                _session.Errors.Report(at.WithField(string.Join('.', chain)), "the object has no such component");
                continue;
            }

            // Matches only when "$enabled" is the whole chain; a longer chain goes to the writer
            // like any other field path.
            if (chain is ["$enabled"])
            {
                if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    component.EnabledRaw = p.Value.GetBoolean();
                }
                else
                {
                    _session.Errors.Report(at.WithField("$enabled"), $"expected a bool, got {JsonDocuments.Describe(p.Value)}");
                }

                continue;
            }

            // Uses the same writer as ordinary fields, so references in override values also
            // resolve against this document.
            _writer.SetPath(component, chain, p.Value, at);
        }
    }
}
