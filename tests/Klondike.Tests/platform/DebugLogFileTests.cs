/*
 * Checks DebugLog from three sides: which folder it picks, how its file is kept within
 * MaxFileBytes, and how one thread's lines wait for another's. The folder test passes plain values
 * to DefaultDirectory, so it touches neither disk nor environment. The two size tests write real
 * files in a temporary folder of their own, close the log before reading them, and delete the
 * folder in a finally block. The threading test needs no file, since the log then writes to a
 * StringWriter.
 */
using Klondike.Platform;

namespace Klondike.Tests.Platform;

/// <summary>The log file: where it goes, and that it stays bounded however long the game runs.</summary>
public class DebugLogFileTests
{
    /// <summary>
    /// On Linux an absolute state home wins; an empty or relative one is passed over for
    /// .local/state under the home, and with neither the log goes beside the data. Elsewhere both
    /// are ignored even when set.
    /// </summary>
    [Theory]
    [InlineData(true, "/s", "/home/u", "/s/klondike")]
    [InlineData(true, "", "/home/u", "/home/u/.local/state/klondike")]
    [InlineData(true, "relative/state", "/home/u", "/home/u/.local/state/klondike")]
    [InlineData(true, null, null, "/data/klondike")]
    [InlineData(false, "/s", "/home/u", "/data/klondike")]
    public void The_log_goes_to_the_users_state_folder_on_linux_and_beside_the_data_elsewhere(bool linux, string? stateHome, string? home, string expected)
        => Assert.Equal(expected, DebugLog.DefaultDirectory(linux, stateHome, home, "/data/klondike"));

    [Fact]
    public void A_full_log_becomes_the_older_file_and_a_new_one_begins_so_the_two_stay_bounded()
    {
        var dir = Directory.CreateTempSubdirectory("klondike-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "klondike.log");
            // Each message is 23 characters, so 1,000 lines come to well over 20,000 bytes against
            // a bound of 4,000: the file must roll over several times, and still only two files
            // may remain.
            var log = new DebugLog { MaxFileBytes = 4_000 };
            log.SetFile(path);
            for (var i = 0; i < 1_000; i++) log.Info($"line {i:0000} of a long run");
            log.Close();
            Assert.InRange(new FileInfo(path).Length, 1, 4_000 + 200);
            Assert.InRange(new FileInfo(path + ".1").Length, 3_900, 4_000 + 200);
            Assert.Equal(["klondike.log", "klondike.log.1"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
            // The newest line is in the new file, the lines just before it in the older one.
            Assert.EndsWith("line 0999 of a long run", File.ReadAllLines(path)[^1]);
            var older = File.ReadAllLines(path + ".1");
            // Takes the four digits after "line " in the new file's first line. If they read 0950,
            // the older file must end with 0949, which shows that no line was lost or doubled at
            // the change of files.
            var firstNew = int.Parse(File.ReadAllLines(path)[0].Split("line ")[1][..4]);
            Assert.EndsWith($"line {firstNew - 1:0000} of a long run", older[^1]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_log_already_past_its_bound_at_the_start_is_set_aside_first()
    {
        var dir = Directory.CreateTempSubdirectory("klondike-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "klondike.log");
            File.WriteAllText(path, new string('x', 5_000) + "\n");
            var log = new DebugLog { MaxFileBytes = 4_000 };
            log.SetFile(path);
            log.Info("started");
            log.Close();
            Assert.EndsWith("[info] started", File.ReadAllLines(path).Single());
            // 5,000 letters and one newline: the old content is moved whole, not cut down to the
            // bound.
            Assert.Equal(5_001, new FileInfo(path + ".1").Length);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task A_line_from_another_thread_waits_while_lines_are_held_and_is_written_after()
    {
        var console = new StringWriter();
        var log = new DebugLog(console);
        Task? other = null;
        var seenInside = log.HoldingLines(() =>
        {
            other = Task.Run(() => log.Info("from the other thread"));
            // The other thread has had every chance to write; it must still be waiting.
            Thread.Sleep(300);
            return console.ToString();
        });
        // Awaited only after HoldingLines has returned, because the other thread cannot finish
        // while the lines are held. The ten seconds turn a log that never lets go into a failure
        // instead of a hang.
        await other!.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.DoesNotContain("from the other thread", seenInside);
        Assert.Contains("[info] from the other thread", console.ToString());
    }
}
