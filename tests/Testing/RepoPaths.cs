namespace Fletchline.Testing;

/// <summary>
/// Where the repository is, found once from the running assembly upwards (tests and benchmarks run from
/// their bin folders inside it): the folder holding Fletchline.slnx.
/// </summary>
public static class RepoPaths
{
    private static readonly Lazy<string> FoundRoot = new(FindRoot);

    /// <summary>The repository's top folder.</summary>
    public static string Root => FoundRoot.Value;

    /// <summary>The shipped content folder (scenes, templates, resources, fonts, sounds).</summary>
    public static string Content => Path.Combine(Root, "content");

    /// <summary>A path inside the repository, given with forward slashes from its top.</summary>
    public static string Of(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Fletchline.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no folder holding Fletchline.slnx above " + AppContext.BaseDirectory);
    }
}
