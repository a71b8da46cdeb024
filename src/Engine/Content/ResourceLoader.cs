using System.Reflection;
using System.Text.Json;

namespace Fletchline.Engine.Content;

/// <summary>
/// Reads the resource files (named assets: materials, sprites, meshes...) and registers every asset
/// with a runtime's asset registry. All assets are made and registered before any field is set, so assets
/// may name each other in any order.
/// </summary>
internal static class ResourceLoader
{
    public static void LoadAll(AssetRegistry assets, IReadOnlyList<(string Path, string Display)> files, JsonDocuments docs, TypeResolver types, ContentErrors errors)
    {
        var pending = new List<(Asset Asset, JsonElement Fields, ContentLocation Where)>();
        var seen = new Dictionary<(Type, string), string>();
        foreach (var (path, display) in files)
        {
            JsonElement root;
            try
            {
                root = docs.Load(path, display);
            }
            catch (ContentException ex)
            {
                errors.Report(ex.Message);
                continue;
            }

            if (root.ValueKind != JsonValueKind.Object)
            {
                errors.Report($"{display}: a resource file is an object {{\"Material\": {{\"Name\": {{...}}}}, ...}}, got {JsonDocuments.Describe(root)}");
                continue;
            }

            foreach (var section in root.EnumerateObject())
            {
                var type = types.Resolve(section.Name, typeof(Asset), out var error);
                if (type is null)
                {
                    errors.Report($"{display}: section '{section.Name}': {error}");
                    continue;
                }

                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    errors.Report($"{display}: section '{section.Name}': expected an object of named assets, got {JsonDocuments.Describe(section.Value)}");
                    continue;
                }

                foreach (var entry in section.Value.EnumerateObject())
                {
                    var where = new ContentLocation(display, $"{type.Name} '{entry.Name}'");
                    if (seen.TryGetValue((type, entry.Name), out var first))
                    {
                        errors.Report(where.Format($"is defined twice (first in {first}); the first one is kept"));
                        continue;
                    }

                    if (entry.Value.ValueKind != JsonValueKind.Object)
                    {
                        errors.Report(where.Format($"expected an object of fields, got {JsonDocuments.Describe(entry.Value)}"));
                        continue;
                    }

                    Asset asset;
                    try
                    {
                        asset = (Asset)Activator.CreateInstance(type)!;
                    }
                    catch (Exception ex) when (ex is TargetInvocationException or MissingMethodException or MemberAccessException)
                    {
                        errors.Report(where.Format($"could not be made: {ex.InnerException?.Message ?? ex.Message}"));
                        continue;
                    }

                    asset.Name = entry.Name;
                    seen[(type, entry.Name)] = display;
                    assets.Register(asset);
                    pending.Add((asset, entry.Value, where));
                }
            }
        }

        var writer = new MemberWriter(new ValueReader(types, null), errors);
        foreach (var (asset, fields, where) in pending)
        {
            writer.ApplyAll(asset, fields, where, skipDirectives: false);
        }
    }
}
