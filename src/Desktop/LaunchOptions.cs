/*
 * Turns the argument list into one settings object that the start-up code reads to find folders,
 * build the host and open the first scene. Parse walks the arguments once, left to right, and
 * stops at the first bad one, returning null and a reason instead of a half-filled object. Options
 * that take a value pull it from the next argument through a local function that shares the loop's
 * index. Properties left null mean "not given", and the default is then chosen by the code that
 * reads them. Only the text is checked here; whether a folder or scene exists is found out later.
 */
using System.Globalization;

namespace Fletchline.Desktop;

/// <summary>The command line of the desktop executable.</summary>
internal sealed class LaunchOptions
{
    /// <summary>
    /// Must stay a constant, because Help is a constant built from it.
    /// </summary>
    public const string Usage =
        "usage: Fletchline [--data-dir DIR] [--frames N] [--screenshot PATH] [--seed N] [--dev] [--offline] [--headless] [--content DIR] [--scene N|stress] [--help]";

    /// <summary>What --help prints: the usage line and what each option does.</summary>
    public const string Help = Usage + """


          --data-dir DIR     where preferences, the log and analytics files go
                             (default $XDG_DATA_HOME/fletchline, else ~/.local/share/fletchline)
          --frames N         quit after N frames
          --screenshot PATH  save a PNG of the last frame when quitting
          --seed N           seed the game's random numbers
          --dev              developer aids on (cheat keys); a debug build, so the publisher
                             SDK logs at Info and collects its debug log
          --offline          the network counts as unreachable, whatever platform.json says
          --headless         run the same loop without a window (for scripts)
          --content DIR      the content folder (default: the repository's, else ./content)
          --scene N|stress   open scene N, or the built-in stress scene, first
          --uncapped         draw as fast as the machine allows (benchmarks)
          -h, --help         print this and exit

        Exit codes: 0 done, 1 failed, 2 bad command line, 3 no display, 4 content could not be
        loaded, 5 no window could be opened.
        """;

    /// <summary>
    /// Null makes GameSetup fall back to DefaultDataDirectory.
    /// </summary>
    public string? DataDirectory { get; set; }

    /// <summary>--help: print <see cref="Help"/> and exit.</summary>
    public bool ShowHelp { get; set; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; set; }

    /// <summary>
    /// With Headless set, the run logs a warning and ignores this path.
    /// </summary>
    public string? Screenshot { get; set; }

    /// <summary>
    /// May be negative or zero; null is handed to the host as it is.
    /// </summary>
    public int? Seed { get; set; }

    /// <summary>
    /// Also picks the host's build kind: Debug when set, Release otherwise.
    /// </summary>
    public bool Developer { get; set; }

    public bool Headless { get; set; }

    /// <summary>The network counts as unreachable, whatever platform.json says.</summary>
    public bool Offline { get; set; }

    /// <summary>
    /// A given folder that does not exist is an error, with no fallback; only null starts the
    /// search for a content folder.
    /// </summary>
    public string? ContentRoot { get; set; }

    /// <summary>The first scene's index; null is scene 0.</summary>
    public int? Scene { get; set; }

    /// <summary>Open the built-in stress scene (developer aid) instead of a content scene.</summary>
    public bool StressScene { get; set; }

    /// <summary>Draw as fast as possible, ignoring the game's frame-rate setting (benchmarks).</summary>
    public bool Uncapped { get; set; }

    /// <summary>
    /// No argument sets the window size; GameSetup also passes both numbers to the host as its
    /// screen size.
    /// </summary>
    public int WindowWidth { get; set; } = 540;

    public int WindowHeight { get; set; } = 960;

    /// <summary>Parses the arguments; on failure returns null with the reason in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument as the current option's value, or gives null at the end of
            // the list, which each caller turns into its own error. Whatever comes next is taken,
            // even if it starts with dashes: "--data-dir --dev" names a folder "--dev".
            string? Value()
            {
                if (i + 1 >= args.Count)
                {
                    return null;
                }

                // Moves the loop's own index, so the value is not read again as an option. With
                // "--frames 60 --dev", i goes from 0 to 1 here and the loop continues at 2.
                i++;
                return args[i];
            }

            // Matching is exact and case-sensitive. A repeated option overwrites its earlier
            // value.
            switch (a)
            {
                case "--data-dir":
                    o.DataDirectory = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDirectory))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }

                    break;
                case "--content":
                    o.ContentRoot = Value();
                    if (string.IsNullOrWhiteSpace(o.ContentRoot))
                    {
                        error = "--content needs a folder";
                        return null;
                    }

                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot))
                    {
                        error = "--screenshot needs a file path";
                        return null;
                    }

                    break;
                case "--frames":
                    if (!TryInt(Value(), out int frames) || frames < 1)
                    {
                        error = "--frames needs a whole number of at least 1";
                        return null;
                    }

                    o.Frames = frames;
                    break;
                case "--seed":
                    if (!TryInt(Value(), out int seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }

                    o.Seed = seed;
                    break;
                case "--scene":
                    string? scene = Value();
                    if (scene == "stress")
                    {
                        // Scene is left alone, and OpenFirstScene tests the stress flag first, so
                        // stress wins over an index given before or after it.
                        o.StressScene = true;
                    }
                    else if (TryInt(scene, out int index) && index >= 0)
                    {
                        o.Scene = index;
                    }
                    else
                    {
                        error = "--scene needs a scene index or 'stress'";
                        return null;
                    }

                    break;
                case "-h":
                case "--help":
                    // Parsing goes on, so a bad argument after --help still fails the whole
                    // command line.
                    o.ShowHelp = true;
                    break;
                case "--dev":
                    o.Developer = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--offline":
                    o.Offline = true;
                    break;
                case "--uncapped":
                    o.Uncapped = true;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }

        return o;
    }

    /// <summary>
    /// Culture-invariant, so the machine's locale does not matter. A sign and surrounding spaces
    /// are accepted; null, "1,000" and values beyond 32 bits such as "3000000000" give false.
    /// </summary>
    private static bool TryInt(string? s, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
