using System.Reflection;
using System.Text.Json;

namespace Fletchline.Engine.Content;

/// <summary>
/// Reads the resource files and registers every asset with a runtime's asset registry. A file is either
/// a document of named assets by type section ({"Material": {"Crate": {...}}}) or, when its top level
/// names a "$type", one asset named after the file and found by its resource path (the file's path
/// below resources/ without ".json", such as "Vantor/VantorSDKSettings"). All assets are made and
/// registered before any field is set, so assets may name each other in any order. A file that cannot
/// be read is reported and remembered under its resource path, so whoever loads it by path can say why
/// it is missing.
/// </summary>
internal static class ResourceLoader
{
    public const string TypeKey = "$type";

    public static void LoadAll(
        AssetRegistry assets,
        IReadOnlyList<ResourceFile> files,
        JsonDocuments docs,
        TypeResolver types,
        IReferenceScope? scope,
        ContentErrors errors)
    {
        var pending = new List<(Asset Asset, JsonElement Fields, ContentLocation Where, bool Single)>();
        var seen = new Dictionary<(Type, string), string>();
        foreach (var file in files)
        {
            JsonElement root;
            try
            {
                root = docs.Load(file.Path, file.Display);
            }
            catch (ContentException ex)
            {
                assets.RecordPathFault(file.ResourcePath, ex.Message);
                errors.Report(ex.Message);
                continue;
            }

            if (root.ValueKind != JsonValueKind.Object)
            {
                string message = $"{file.Display}: a resource file is an object {{\"Material\": {{\"Name\": {{...}}}}, ...}} or one asset {{\"$type\": \"Kind\", ...}}, got {JsonDocuments.Describe(root)}";
                assets.RecordPathFault(file.ResourcePath, message);
                errors.Report(message);
                continue;
            }

            if (root.TryGetProperty(TypeKey, out var kind))
            {
                LoadSingle(assets, file, root, kind, types, seen, pending, errors);
                continue;
            }

            foreach (var section in root.EnumerateObject())
            {
                var type = types.Resolve(section.Name, typeof(Asset), out var error);
                if (type is null)
                {
                    errors.Report($"{file.Display}: section '{section.Name}': {error}");
                    continue;
                }

                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    errors.Report($"{file.Display}: section '{section.Name}': expected an object of named assets, got {JsonDocuments.Describe(section.Value)}");
                    continue;
                }

                foreach (var entry in section.Value.EnumerateObject())
                {
                    var where = new ContentLocation(file.Display, $"{type.Name} '{entry.Name}'");
                    if (entry.Value.ValueKind != JsonValueKind.Object)
                    {
                        errors.Report(where.Format($"expected an object of fields, got {JsonDocuments.Describe(entry.Value)}"));
                        continue;
                    }

                    if (Make(assets, type, entry.Name, file.Display, where, seen, errors) is { } asset)
                    {
                        pending.Add((asset, entry.Value, where, false));
                    }
                }
            }
        }

        var writer = new MemberWriter(new ValueReader(types, scope), errors);
        foreach (var (asset, fields, where, single) in pending)
        {
            // A one-asset file's "$type" names its kind; in a section an entry's keys are all fields.
            writer.ApplyAll(asset, fields, where, skipDirectives: single);
        }
    }

    private static void LoadSingle(
        AssetRegistry assets,
        ResourceFile file,
        JsonElement root,
        JsonElement kind,
        TypeResolver types,
        Dictionary<(Type, string), string> seen,
        List<(Asset Asset, JsonElement Fields, ContentLocation Where, bool Single)> pending,
        ContentErrors errors)
    {
        string name = System.IO.Path.GetFileNameWithoutExtension(file.Path);
        if (kind.ValueKind != JsonValueKind.String)
        {
            Fault($"{file.Display}: \"$type\" must name an asset kind, got {JsonDocuments.Describe(kind)}");
            return;
        }

        var type = types.Resolve(kind.GetString()!, typeof(Asset), out var error);
        if (type is null)
        {
            Fault($"{file.Display}: \"$type\": {error}");
            return;
        }

        var where = new ContentLocation(file.Display, $"{type.Name} '{name}'");
        if (Make(assets, type, name, file.Display, where, seen, errors) is { } asset)
        {
            assets.RegisterPath(file.ResourcePath, asset);
            pending.Add((asset, root, where, true));
        }

        void Fault(string message)
        {
            assets.RecordPathFault(file.ResourcePath, message);
            errors.Report(message);
        }
    }

    private static Asset? Make(
        AssetRegistry assets,
        Type type,
        string name,
        string display,
        ContentLocation where,
        Dictionary<(Type, string), string> seen,
        ContentErrors errors)
    {
        if (seen.TryGetValue((type, name), out var first))
        {
            errors.Report(where.Format($"is defined twice (first in {first}); the first one is kept"));
            return null;
        }

        Asset asset;
        try
        {
            asset = (Asset)Activator.CreateInstance(type)!;
        }
        catch (Exception ex) when (ex is TargetInvocationException or MissingMethodException or MemberAccessException)
        {
            errors.Report(where.Format($"could not be made: {ex.InnerException?.Message ?? ex.Message}"));
            return null;
        }

        asset.Name = name;
        seen[(type, name)] = display;
        assets.Register(asset);
        return asset;
    }
}
