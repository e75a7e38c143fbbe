/*
 * Tests KilledRunCheck.Verify on hand-written runs: the store left before the start, the lines the
 * player printed, and the store found on disk after the kill. The shared lines stop inside a
 * purchase, and a case may append its end, so the same disk contents can be right or wrong
 * depending on how much the lines reveal.
 */
using ChaosPlayer;
using Soak.Kills;

namespace Reliability.Tests.Progress;

/// <summary>The kill campaign's judge must catch a lost write, a stray change and a half-known one.</summary>
public sealed class KilledRunCheckTests
{
    private static string Json(params (string Key, string Value)[] values) =>
        ProgressSnapshot.ToJson(new SortedDictionary<string, string>(values.ToDictionary(v => v.Key, v => v.Value), StringComparer.Ordinal));

    private static SortedDictionary<string, string> Snap(params (string Key, string Value)[] values) =>
        new(values.ToDictionary(v => v.Key, v => v.Value), StringComparer.Ordinal);

    // Two completed writes, then a purchase that began and (in some cases) ended.
    private static readonly string[] Played =
    [
        PlayerLine.Start(Json(("Score", "i:1000"))),
        PlayerLine.Ready,
        PlayerLine.Begin(1, "complete-level", ["timetaken*", "Score", "levelComplete"]),
        PlayerLine.Done(1, Json(("Score", "i:1500"), ("levelComplete", "i:1"), ("timetaken", "f:42F00000"))),
        PlayerLine.Saved(1),
        PlayerLine.Begin(2, "buy", ["Score", "jeepunlock1", "timetaken*"]),
    ];

    /// <summary>
    /// No Saved line follows this one, so write 1 stays the last saved even when the purchase
    /// ended.
    /// </summary>
    private static readonly string PurchaseDone = PlayerLine.Done(2, Json(("Score", "i:300"), ("jeepunlock1", "i:1"), ("levelComplete", "i:1"), ("timetaken", "f:42F00000")));

    /// <summary>
    /// Columns are name, whether the purchase's end was printed, the disk, and a part of the
    /// expected failure, or null for a pass. Score 999 fails once the end is known, because only
    /// 1500 or 300 fit, but passes before that, when only the key names are known. The starred
    /// timetaken may hold a value that neither write reported.
    /// </summary>
    public static TheoryData<string, bool, string[], string?> Cases => new()
    {
        { "the last completed write", false, ["Score=i:1500", "levelComplete=i:1", "timetaken=f:42F00000"], null },
        { "a lost write", false, ["Score=i:1000"], "the last completed write (1)" },
        { "a stray change", false, ["Score=i:1500", "levelComplete=i:2", "timetaken=f:42F00000"], "\"levelComplete\" holds i:2" },
        { "the purchase half written", true, ["Score=i:300", "levelComplete=i:1", "timetaken=f:42F00000"], null },
        { "the purchase fully written", true, ["Score=i:300", "jeepunlock1=i:1", "levelComplete=i:1", "timetaken=f:42F00000"], null },
        { "a value the purchase never made", true, ["Score=i:999", "levelComplete=i:1", "timetaken=f:42F00000"], "neither the last completed write" },
        { "an unfinished purchase, any score", false, ["Score=i:999", "levelComplete=i:1", "timetaken=f:42F00000"], null },
        { "a key written many times, on its way", true, ["Score=i:300", "levelComplete=i:1", "timetaken=f:42000000"], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Judges_the_store_a_kill_left(string name, bool purchaseEnded, string[] disk, string? failure)
    {
        var lines = purchaseEnded ? Played.Append(PurchaseDone) : Played;
        // Splitting at '=' keeps only the first two pieces, so a case's value must not contain
        // that sign.
        var onDisk = Snap(disk.Select(d => (d.Split('=')[0], d.Split('=')[1])).ToArray());
        var verdict = KilledRunCheck.Verify(Snap(("Score", "i:1000")), lines, onDisk);
        if (failure == null) Assert.True(verdict.Failure == null, $"{name}: {verdict.Failure}");
        else Assert.True(verdict.Failure?.Contains(failure) == true, $"{name}: expected a failure with '{failure}', got '{verdict.Failure}'");
        Assert.Equal(1, verdict.LastSaved);
    }

    [Fact]
    public void A_player_that_opened_something_else_than_was_left_is_caught()
    {
        // The disk matches the store left before, so only the player's own start line, with Score
        // 1000 instead of 5, can cause the failure.
        var verdict = KilledRunCheck.Verify(Snap(("Score", "i:5")), [PlayerLine.Start(Json(("Score", "i:1000")))], Snap(("Score", "i:5")));
        Assert.Contains("differs from the one left before in Score", verdict.Failure);
    }
}
