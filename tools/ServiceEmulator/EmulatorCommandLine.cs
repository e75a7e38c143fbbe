/*
 * Turns the argument array into settings for the program, plus a list of error messages. Parse
 * walks the arguments once and records a bad one in Errors instead of throwing, so a single run
 * can report several mistakes. The fault flags go through AddFault, which splits and checks the
 * text with FaultRequest and stores the rule in Faults, the table later handed to the server.
 * Errors must be empty before Root is used for serving.
 */
using System.Globalization;

namespace ServiceEmulator;

/// <summary>The emulator's command line.</summary>
public sealed class EmulatorCommandLine
{
    public const string Usage = """
        Service emulator: serves the remote-config template, the promotion descriptors and their
        icons from the files of a folder, on 127.0.0.1 only.

          dotnet run --project tools/ServiceEmulator -- --root DIR [--port N] [faults]
          dotnet run --project tools/ServiceEmulator -- make-icons [--out DIR]

          --root DIR              the folder whose files are served (request /a/b.json -> DIR/a/b.json)
          --port N                the port (default 8080; 0 picks a free one)
          --slow PATH=MS          answer PATH after MS milliseconds
          --fail PATH=STATUS      answer PATH with STATUS (400-599), or with "drop" close the connection
          --truncate PATH=BYTES   send only the first BYTES of PATH's body, then cut the connection
          --flood PATH=BYTES      answer PATH with BYTES of JSON-like filler and no announced length
          PATH "*" applies to every path. In JSON files {{base}} becomes http://127.0.0.1:PORT.
          Faults can also be set while running: POST /_emulator/faults
          {"path": "/cross-promo.json", "slowMs": 2000, "fail": 503, "truncate": 40, "flood": 1000000};
          GET /_emulator/faults, DELETE /_emulator/faults[?path=P], GET|DELETE /_emulator/requests.

          make-icons              draws the sample's icons (default into tools/ServiceEmulator/sample/icons)
        """;

    public bool Help { get; private set; }
    public bool MakeIcons { get; private set; }
    public string? Root { get; private set; }
    public string? Out { get; private set; }
    public int Port { get; private set; } = 8080;
    public FaultTable Faults { get; } = new();
    public List<string> Errors { get; } = new();

    public static EmulatorCommandLine Parse(string[] args)
    {
        var cl = new EmulatorCommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value taken here is not read again as an
            // argument. At the end of the array it records the error and returns null, which the
            // callers let pass.
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                cl.Errors.Add($"{a} needs a value");
                return null;
            }
            try
            {
                switch (a)
                {
                    case "-h" or "--help": cl.Help = true; break;
                    case "make-icons": cl.MakeIcons = true; break;
                    case "--out": cl.Out = Next(); break;
                    case "--root": cl.Root = Next(); break;
                    case "--port":
                        if (Next() is { } p)
                        {
                            // NumberStyles.None refuses signs, spaces and separators, so "-1" and
                            // "+80" fail to parse and only the upper bound is left to check.
                            if (int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= 65535) cl.Port = port;
                            else cl.Errors.Add($"--port takes a number from 0 to 65535, not \"{p}\"");
                        }
                        break;
                    case "--slow": cl.AddFault(a, Next(), (r, v) => r with { SlowMs = Number(a, v, 600_000) }); break;
                    case "--fail": cl.AddFault(a, Next(), FaultRequest.ApplyFail); break;
                    case "--truncate": cl.AddFault(a, Next(), (r, v) => r with { TruncateAt = Number(a, v, int.MaxValue) }); break;
                    case "--flood": cl.AddFault(a, Next(), (r, v) => r with { FloodBytes = Number(a, v, int.MaxValue) }); break;
                    default: cl.Errors.Add($"Unknown argument \"{a}\""); break;
                }
            }
            catch (FormatException e) { cl.Errors.Add(e.Message); }
        }
        if (!cl.Help && !cl.MakeIcons && cl.Root == null) cl.Errors.Add("--root DIR is required");
        return cl;
    }

    /// <summary>
    /// Starts from the rule already in force, so flags add up: --slow /a=100 and then --fail /a=503
    /// leave one rule with both. For falls back to the "*" rule, so after --slow *=100 the flag
    /// --fail /a=503 copies the 100 ms into the rule of /a.
    /// </summary>
    private void AddFault(string flag, string? text, Func<FaultRule, string, FaultRule> apply)
    {
        if (text == null) return;
        var (path, value) = FaultRequest.SplitFlag(flag, text);
        // A FormatException from the split or from apply leaves before Set, so a bad value changes
        // nothing in the table; Parse turns it into an error line.
        var rule = apply(Faults.For(path) ?? new FaultRule(), value);
        Faults.Set(path, rule);
    }

    private static int Number(string flag, string text, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= max
            ? n : throw new FormatException($"{flag} takes a whole number up to {max}, not \"{text}\"");
}
