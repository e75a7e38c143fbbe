using Reliability.Tests.Support;
using Soak.Storage;
using Xunit.Abstractions;

namespace Reliability.Tests.Progress;

/// <summary>
/// A full disk and a read-only data folder while the game plays: the store's file stays the last
/// completed write, a cache file keeps its old contents, each failure is logged as an error, and
/// once writes work again the store catches up by itself. The faults are real: a private tmpfs
/// filled to the last byte or remounted read-only; where no tmpfs can be mounted, a file-size
/// limit for the full disk and folder permissions for read-only.
/// </summary>
public sealed class StorageFaultTests
{
    private readonly ITestOutputHelper _output;
    public StorageFaultTests(ITestOutputHelper output) { _output = output; }

    public static TheoryData<string, string> Faults => new()
    {
        { "full", "tmpfs" },
        { "readonly", "tmpfs" },
        { "full", "rlimit" },
        { "readonly", "chmod" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Failing_writes_keep_the_old_files_log_an_error_and_catch_up_later(string fault, string via)
    {
        string? unavailable = via switch
        {
            "tmpfs" => DiskFaultRun.TmpfsUnavailable,
            "chmod" => FolderPermissions.Unenforced,
            _ => OperatingSystem.IsLinux() ? null : "file-size limits are set through Linux's libc",
        };
        if (unavailable != null)
        {
            // xunit 2 cannot skip at run time: say why this form did not run.
            _output.WriteLine($"{fault} by {via} not run: {unavailable}");
            return;
        }
        using var work = new ScratchFolder("disk");
        var report = DiskFaultRun.Run(fault, via, work.Path);
        _output.WriteLine(report.ToString());
        Assert.True(report.Failures.Count == 0, string.Join(Environment.NewLine, report.Failures));
    }
}
