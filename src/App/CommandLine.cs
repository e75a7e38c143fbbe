using System.Globalization;

namespace App;

/// <summary>The parsed command line.</summary>
public sealed class CommandLine
{
    public bool Help { get; private set; }
    public bool Headless { get; private set; }
    public string? DataDir { get; private set; }
    public string? Scene { get; private set; }
    public double? Seconds { get; private set; }
    public List<string> Errors { get; } = new();

    public const string Usage = """
        Police Chase

        Usage: dotnet run --project src/App -- [options]

          --help              show this text and exit
          --data-dir DIR      keep preferences, caches and logs in DIR
                              (default: $XDG_DATA_HOME/policechase, else ~/.local/share/policechase)
          --headless          no window: a simulated clock at 60 frames per simulated second,
                              run as fast as possible
          --scene NAME        open the scene NAME instead of the first scene
          --seconds T         exit after T seconds of the game's clock
        """;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                c.Errors.Add($"{a} needs a value");
                return null;
            }
            switch (a)
            {
                case "--help": case "-h": c.Help = true; break;
                case "--headless": c.Headless = true; break;
                case "--data-dir": c.DataDir = Value(); break;
                case "--scene": c.Scene = Value(); break;
                case "--seconds":
                    var v = Value();
                    if (v != null)
                    {
                        if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0) c.Seconds = s;
                        else c.Errors.Add($"--seconds takes a number of seconds, not '{v}'");
                    }
                    break;
                default: c.Errors.Add($"Unknown option '{a}'"); break;
            }
        }
        return c;
    }

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "policechase");
    }
}
