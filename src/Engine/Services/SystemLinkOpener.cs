using System.Diagnostics;

namespace Engine;

/// <summary>
/// Hands allowed links to the desktop (xdg-open). The link is passed as one argument, with no
/// shell in between, so nothing in it is ever interpreted as a command.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    public SystemLinkOpener(LinkPolicy? policy = null, string command = "xdg-open")
    {
        Policy = policy ?? LinkPolicy.AnyHttpsHost;
        Command = command;
    }

    public LinkPolicy Policy { get; }
    /// <summary>The program that opens a link given as its only argument.</summary>
    public string Command { get; }

    public bool Open(string url)
    {
        if (!Links.Permit(Policy, url, out var uri)) return false;
        var start = new ProcessStartInfo(Command)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(uri!.AbsoluteUri);
        try
        {
            var process = Process.Start(start);
            if (process == null)
            {
                Log.Error($"Link {SafeUrl.Of(uri)} could not be opened: {Command} did not start");
                return false;
            }
            // Reap the helper when it ends; it is not waited for.
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) => process.Dispose();
            Log.Info($"Link {SafeUrl.Of(uri)} handed to {Command}");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Link {SafeUrl.Of(uri)} could not be opened with {Command}: {e.Message}");
            return false;
        }
    }
}
