/*
 * Run reads the arguments, settles the content folder and calls Generate, which builds the new
 * table text without touching the file; only Run writes. Generate starts a seeded engine runtime,
 * loads the authoring and table templates, has the holder generate its levels, and puts them as
 * JSON into the parsed table. Faults from the log handler, Generate and ToJson gather in one list,
 * and a single entry is enough to withhold the text. Exit codes are 0 for success, 1 for faults or
 * an outdated table, and 2 for bad arguments or no content folder.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Tools.LevelMatrix;

/// <summary>
/// Generates the normal levels of the level table from the authoring rows in content and writes them
/// into the table's template (TrackLevel.json), in the content format. The generation is seeded, so
/// the same rows always give the same table. Nothing is written when the rows or the content have a
/// fault; the faults are printed and the exit code is 1.
/// </summary>
public static class LevelMatrixCommand
{
    /// <summary>
    /// Used when --seed is absent. A table written with another seed can show as different under
    /// --check unless the same seed is given again.
    /// </summary>
    public const int DefaultSeed = 17;
    public const string AuthoringTemplate = "LevelMatrixAuthoring";
    public const string TableTemplate = "TrackLevel";

    private const string Usage = "usage: levelmatrix [--content DIR] [--seed N] [--check]";

    /// <summary>Runs the command; 0 when the table was written (or, with --check, is up to date).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        string? content = null;
        int seed = DefaultSeed;
        bool check = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a following argument; without one the option falls to the
                // default case and is reported as unknown.
                case "--content" when i + 1 < args.Length:
                    content = args[++i];
                    break;
                // A failed parse sets seed to 0, but that value is not used: "--seed abc" drops to
                // the default case and returns 2.
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed):
                    i++;
                    break;
                case "--check":
                    check = true;
                    break;
                default:
                    errors.WriteLine($"levelmatrix: unknown argument '{args[i]}'");
                    errors.WriteLine(Usage);
                    return 2;
            }
        }

        // FindContent only builds a path, so the existence check below serves both a given folder
        // and a found one.
        content ??= FindContent();
        if (content == null || !Directory.Exists(content))
        {
            errors.WriteLine("levelmatrix: no content folder found; give it with --content DIR");
            return 2;
        }

        var result = Generate(content, seed);
        foreach (var fault in result.Faults)
        {
            errors.WriteLine(fault);
        }

        if (result.Faults.Count > 0 || result.Text == null || result.TablePath == null)
        {
            errors.WriteLine($"levelmatrix: {result.Faults.Count} fault(s); nothing was written");
            return 1;
        }

        string current = File.ReadAllText(result.TablePath);
        // The comparison is on the whole text, so a difference in layout alone also counts as out
        // of date.
        if (check)
        {
            if (current == result.Text)
            {
                output.WriteLine($"levelmatrix: {result.TablePath} is up to date ({result.LevelCount} normal levels)");
                return 0;
            }

            errors.WriteLine($"levelmatrix: {result.TablePath} differs from what the authoring rows generate; run the command without --check");
            return 1;
        }

        if (current != result.Text)
        {
            // The text goes to a neighbouring file first and is then moved over the table, so a
            // write that breaks off halfway leaves the old table whole.
            string temp = result.TablePath + ".tmp";
            File.WriteAllText(temp, result.Text);
            File.Move(temp, result.TablePath, overwrite: true);
        }

        output.WriteLine($"levelmatrix: wrote {result.LevelCount} normal levels to {result.TablePath}");
        return 0;
    }

    /// <summary>The table file's new text from the authoring rows, or the faults that stop it.</summary>
    public static Generation Generate(string contentRoot, int seed)
    {
        var faults = new List<string>();
        // Errors logged while the handler is attached become faults, so a problem the engine only
        // logs still stops the write.
        void OnLine(LogLevel level, string text)
        {
            if (level >= LogLevel.Error)
            {
                faults.Add(text);
            }
        }

        using var runtime = new EngineRuntime(new EngineOptions { Seed = seed, LogToConsole = false });
        Log.LineWritten += OnLine;
        try
        {
            var library = new ContentLibrary(contentRoot, typeof(LevelMatrixHolder).Assembly);
            var tablePath = FindTemplateFile(contentRoot, TableTemplate);
            if (tablePath == null)
            {
                faults.Add($"no template file {TableTemplate}.json under {contentRoot}/templates");
                return new Generation(null, null, 0, faults);
            }

            SceneObject authoring;
            LevelMatrixHolder? holder;
            try
            {
                // The authoring template is instantiated, but the holder is taken from the table
                // template itself. Generation therefore fills the object held by this call's
                // library, and the file stays as it was.
                authoring = EngineObject.Instantiate(library.GetTemplate(AuthoringTemplate));
                holder = library.GetTemplate(TableTemplate).GetComponent<LevelMatrixHolder>();
            }
            catch (ContentException ex)
            {
                faults.Add(ex.Message);
                return new Generation(null, tablePath, 0, faults);
            }

            var manager = authoring.GetComponent<LevelMatrixManager>();
            if (manager == null || holder == null)
            {
                faults.Add(manager == null ? $"template {AuthoringTemplate} has no LevelMatrixManager on its root" : $"template {TableTemplate} has no LevelMatrixHolder on its root");
                return new Generation(null, tablePath, 0, faults);
            }

            // GenerateList takes no arguments, so the manager has to be in its static place before
            // the call.
            LevelMatrixManager.I = manager;
            holder.GenerateList();
            // Stops on errors logged during loading or generation, before any level is converted.
            if (faults.Count > 0)
            {
                return new Generation(null, tablePath, 0, faults);
            }

            var names = new TemplateNames(library);
            var levels = new JsonArray();
            foreach (var level in holder.levels)
            {
                // ToJson adds faults and carries on, so one run reports the unwritable pieces of
                // all levels.
                levels.Add(ToJson(level, names, faults));
            }

            // The raw text is kept beside the parsed tree because parsing skips the comments that
            // HouseJson.Document copies back.
            string original = File.ReadAllText(tablePath);
            var root = JsonNode.Parse(original, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var component = FindHolderNode(root);
            if (component == null)
            {
                faults.Add($"{tablePath}: no component of type LevelMatrixHolder on the root");
                return new Generation(null, tablePath, 0, faults);
            }

            // The component is a live node inside root, so setting it here changes what is
            // written; the table's other members stay as parsed.
            component["levels"] = levels;
            return new Generation(faults.Count == 0 ? HouseJson.Document(original, root!) : null, tablePath, holder.levels.Count, faults);
        }
        finally
        {
            // The event is static: without this, later log lines would still be added to a list
            // already returned. The finally block covers the early returns and exceptions too.
            Log.LineWritten -= OnLine;
        }
    }

    /// <summary>
    /// Writes only what differs from an empty grey slot, so a reader has to take a missing colour
    /// as that grey. A slot 2 in opaque red without a piece gives just "color2": "#FF0000FF".
    /// </summary>
    private static JsonObject ToJson(LevelInFinalList level, TemplateNames names, List<string> faults)
    {
        var grey = new Color(0.5f, 0.5f, 0.5f, 1f);
        var obj = new JsonObject();
        for (int i = 0; i < LevelInFinalList.SlotCount; i++)
        {
            var colour = ColorOf(level, i);
            if (colour != grey)
            {
                obj["color" + i.ToString(CultureInfo.InvariantCulture)] = Hex(colour);
            }

            var piece = level.GetSlot(i);
            if (piece == null)
            {
                continue;
            }

            var name = names.Of(piece);
            if (name == null)
            {
                faults.Add($"piece '{piece.Name}' is not a template of the content; it cannot be written");
                continue;
            }

            obj["prefabObj" + i.ToString(CultureInfo.InvariantCulture)] = new JsonObject { ["template"] = name };
        }

        return obj;
    }

    /// <summary>
    /// The colours are separate fields, so a slot number is mapped by hand. Anything outside 0 to 6
    /// reads color7; a larger SlotCount would need more arms here.
    /// </summary>
    private static Color ColorOf(LevelInFinalList level, int slot) => slot switch
    {
        0 => level.color0,
        1 => level.color1,
        2 => level.color2,
        3 => level.color3,
        4 => level.color4,
        5 => level.color5,
        6 => level.color6,
        _ => level.color7,
    };

    private static string Hex(Color c)
    {
        // Clamping keeps each channel at two hex digits. For example, 0.5 gives 127.5, which
        // rounds to the even 128 and prints as 80.
        static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"#{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}{Byte(c.A):X2}");
    }

    /// <summary>
    /// Returns the first component whose $type is the holder's short class name, without namespace.
    /// A component with no $type is passed over, and null means none matched.
    /// </summary>
    private static JsonObject? FindHolderNode(JsonNode? root)
    {
        if (root?["components"] is not JsonArray components)
        {
            return null;
        }

        foreach (var item in components)
        {
            if (item is JsonObject c && c["$type"]?.GetValue<string>() == nameof(LevelMatrixHolder))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Looks through subfolders too and takes the first match, so the file name should be unique
    /// under templates.
    /// </summary>
    private static string? FindTemplateFile(string contentRoot, string name)
    {
        var templates = Path.Combine(contentRoot, "templates");
        if (!Directory.Exists(templates))
        {
            return null;
        }

        foreach (var file in Directory.EnumerateFiles(templates, name + ".json", SearchOption.AllDirectories))
        {
            return file;
        }

        return null;
    }

    /// <summary>
    /// Climbs from the current directory to the drive root, then does the same from the program's
    /// own folder. The first folder holding the solution file decides, and its content subfolder is
    /// returned unchecked.
    /// </summary>
    private static string? FindContent()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Fletchline.slnx")))
                {
                    return Path.Combine(dir.FullName, "content");
                }
            }
        }

        return null;
    }

    /// <summary>The table file's new text (null when there are faults), where it lives and how many normal levels it holds.</summary>
    public sealed record Generation(string? Text, string? TablePath, int LevelCount, List<string> Faults);

    // Template roots are named after their templates by convention; the full list is searched only when one is not.
    private sealed class TemplateNames
    {
        private readonly ContentLibrary _library;
        /// <summary>
        /// Stays null until a piece's own name fails to lead back to it, then is built once and
        /// reused.
        /// </summary>
        private Dictionary<SceneObject, string>? _all;

        public TemplateNames(ContentLibrary library) => _library = library;

        public string? Of(SceneObject template)
        {
            try
            {
                // A matching name is not enough: the library must return this very object, or
                // another template's name could be written.
                if (ReferenceEquals(_library.GetTemplate(template.Name), template))
                {
                    return template.Name;
                }
            }
            catch (ContentException)
            {
            }

            if (_all == null)
            {
                // Keys are compared by identity, in line with the check above.
                _all = new Dictionary<SceneObject, string>(ReferenceEqualityComparer.Instance);
                foreach (var name in _library.TemplateNames)
                {
                    try
                    {
                        _all[_library.GetTemplate(name)] = name;
                    }
                    catch (ContentException)
                    {
                    }
                }
            }

            return _all.TryGetValue(template, out var found) ? found : null;
        }
    }
}
