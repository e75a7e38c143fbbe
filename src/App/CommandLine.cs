/*
 * Turns the argument list into one object that the start-up code reads to choose between the
 * window, the headless run and the autopilot. Parse walks the arguments once, and its local
 * functions Value and Int move the same index forward when an option takes a value. Problems don't
 * stop the walk: each adds a line to Errors and leaves parsing to go on, so one start can report
 * several mistakes. The caller must therefore look at Errors before it uses the other properties,
 * since a refused number leaves the default in place.
 */
using System.Globalization;

namespace App;

/// <summary>The parsed command line.</summary>
public sealed class CommandLine
{
    public bool Help { get; private set; }
    public bool Headless { get; private set; }
    public string? DataDir { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>
    /// Null means no time limit was given, which is different from 0: a headless run with 0 ends
    /// before its first frame, one with null goes on until it is stopped.
    /// </summary>
    public double? Seconds { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Fullscreen { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>Frames per second the window aims for; 0 is unlimited.</summary>
    public int Fps { get; private set; } = 60;
    /// <summary>The police car drives itself (headless: plays <see cref="Levels"/> and reports each).</summary>
    public bool Autopilot { get; private set; }
    /// <summary>Level indices to play with the autopilot, in order; null when not given.</summary>
    public List<int>? Levels { get; private set; }
    public Engine.Antialiasing Msaa { get; private set; } = Engine.Antialiasing.Auto;
    public List<string> Errors { get; } = new();

    public const string Usage = """
        Police Chase

        Usage: dotnet run --project src/App -- [options]

          --help              show this text and exit
          --data-dir DIR      keep preferences, caches and logs in DIR
                              (default: $XDG_DATA_HOME/policechase, else ~/.local/share/policechase)
          --scene NAME        open the scene NAME instead of the first scene
          --seconds T         exit after T seconds (real seconds in the window,
                              simulated seconds with --headless)

        Window (the default):
          --width W           window width in pixels (default 1280)
          --height H          window height in pixels (default 720)
          --fullscreen        start full screen (F11 switches at any time)
          --fps N             frames per second to aim for (default 60; 0 = unlimited)
          --msaa on|off|auto  smooth 3D edges (auto: on with a graphics card, off
                              with a software renderer such as Xvfb's)
          --screenshot FILE   write a PNG of the window to FILE after --seconds
                              (1 s if not given), then exit

        No window:
          --headless          a simulated clock at 60 frames per simulated second,
                              run as fast as possible

        Autopilot:
          --autopilot         the police car drives itself. With --headless it plays
                              the levels of --levels in order, prints one line per
                              level and exits 0 only when every level was completed
          --levels LIST       level numbers from 0 to 7: "0-7", "3", "0,2,5" (default 0-7)
        """;

    /// <summary>
    /// A repeated option overwrites its earlier value, so "--fps 30 --fps 90" gives 90. An argument
    /// that is neither an option nor an option's value is reported as unknown.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            // Kept apart from the index so that messages still name the option after Value has
            // moved on to its value.
            string a = args[i];
            // Takes the next argument as it stands, even one that begins with dashes, and steps
            // the loop past it. At the end of the list it records the error itself, so callers
            // only need to skip a null.
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                c.Errors.Add($"{a} needs a value");
                return null;
            }
            // Both bounds are allowed. Null means the error has already been recorded, whether the
            // value was missing or refused.
            int? Int(int min, int max)
            {
                var v = Value();
                if (v == null) return null;
                if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
                c.Errors.Add($"{a} takes a whole number from {min} to {max}, not '{v}'");
                return null;
            }
            switch (a)
            {
                case "--help": case "-h": c.Help = true; break;
                case "--headless": c.Headless = true; break;
                case "--data-dir": c.DataDir = Value(); break;
                case "--scene": c.Scene = Value(); break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--screenshot": c.Screenshot = Value(); break;
                // The fallback keeps the current value: "--width 100" is below 320, so it adds an
                // error and Width stays 1280.
                case "--width": c.Width = Int(320, 16384) ?? c.Width; break;
                case "--height": c.Height = Int(240, 16384) ?? c.Height; break;
                case "--fps": c.Fps = Int(0, 1000) ?? c.Fps; break;
                case "--autopilot": c.Autopilot = true; break;
                case "--levels":
                    var list = Value();
                    if (list != null)
                    {
                        // The bounds 0 and 7 are also written out in Usage, so change both
                        // together.
                        var levels = LevelList.Parse(list, 0, 7, out var problem);
                        if (levels != null) c.Levels = levels;
                        else c.Errors.Add($"--levels: {problem}");
                    }
                    break;
                case "--msaa":
                    var m = Value();
                    if (m != null)
                    {
                        // Enum.TryParse accepts numbers as well as names; IsDefined turns away a
                        // number that matches no member.
                        if (Enum.TryParse<Engine.Antialiasing>(m, ignoreCase: true, out var mode) && Enum.IsDefined(mode)) c.Msaa = mode;
                        else c.Errors.Add($"--msaa takes on, off or auto, not '{m}'");
                    }
                    break;
                case "--seconds":
                    var v = Value();
                    if (v != null)
                    {
                        // The finite check is needed because the parser also accepts infinity,
                        // which would pass the test for being at least 0.
                        if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s)) c.Seconds = s;
                        else c.Errors.Add($"--seconds takes a number of seconds, not '{v}'");
                    }
                    break;
                default: c.Errors.Add($"Unknown option '{a}'"); break;
            }
        }
        // Combinations are checked only after the loop, so the order of the options doesn't
        // matter.
        if (c.Headless && c.Screenshot != null) c.Errors.Add("--screenshot needs the window; it cannot be used with --headless");
        if (c.Levels != null && !c.Autopilot) c.Errors.Add("--levels goes with --autopilot");
        if (c.Autopilot && c.Headless && c.Scene != null) c.Errors.Add("--autopilot with --headless plays the levels; it takes no --scene");
        return c;
    }

    /// <summary>
    /// Only builds the path and creates nothing on disk. An empty XDG_DATA_HOME counts as unset;
    /// with "/data" the result is "/data/policechase".
    /// </summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "policechase");
    }
}
