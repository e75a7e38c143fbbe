/*
 * Parses the arguments, then prints help, draws icons or serves files until a signal arrives. The
 * exit code is 0 for success, 1 when the server cannot start and 2 for bad arguments.
 */
using System.Runtime.InteropServices;
using ServiceEmulator;

var cl = EmulatorCommandLine.Parse(args);
// Tested before the errors, so --help works even beside a wrong argument.
if (cl.Help)
{
    Console.WriteLine(EmulatorCommandLine.Usage);
    return 0;
}
if (cl.Errors.Count > 0)
{
    foreach (var e in cl.Errors) Console.Error.WriteLine(e);
    Console.Error.WriteLine("Try --help.");
    return 2;
}
if (cl.MakeIcons)
{
    var folder = cl.Out ?? Path.Combine("tools", "ServiceEmulator", "sample", "icons");
    foreach (var file in SampleIcons.WriteAll(folder)) Console.WriteLine("wrote " + file);
    return 0;
}

EmulatorServer server;
// Root is not null here, because Parse records an error when it is missing.
try { server = await EmulatorServer.StartAsync(cl.Root!, cl.Port, cl.Faults); }
catch (Exception e) when (e is IOException or DirectoryNotFoundException or ArgumentException or InvalidOperationException)
{
    Console.Error.WriteLine("The emulator could not start: " + e.Message);
    return 1;
}

await using (server)
{
    Console.WriteLine($"Service emulator serving {server.Root} on {server.BaseUrl}/");
    foreach (var (path, rule) in server.Faults.Snapshot()) Console.WriteLine($"  fault {path}: {rule}");
    Console.WriteLine("Press Ctrl+C to stop.");
    var stop = new TaskCompletionSource();
    // Cancelling the default action keeps the process alive long enough to leave the block and
    // dispose the server. TrySetResult tolerates a second signal.
    using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.TrySetResult(); });
    using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
    await stop.Task;
}
return 0;
