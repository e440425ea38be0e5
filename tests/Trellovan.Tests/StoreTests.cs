/*
 * Checks how preferences and log files behave on a real disk. Each test makes its own temporary
 * folder, puts files there in some state, starts an engine world or the whole game on it, then
 * reads back values, log lines and what is left on disk. Changed preferences reach the file when a
 * frame runs, so a test sets a value, runs a frame and only then looks at the file. A restart is
 * played by disposing one fixture and opening another on the same folder. Two file-access
 * subclasses refuse reads or count writes, which the disk alone would not show.
 */
using System.Diagnostics;
using Trellovan.Engine;
using Trellovan.Tests.Engine;

namespace Trellovan.Tests;

public class StoreTests
{
    /// <summary>
    /// Eight hex digits of a fresh GUID keep the folders of parallel and earlier runs apart. The
    /// caller deletes the folder, and in nearly every test that is the last step, so a failed
    /// assertion leaves it there to look at.
    /// </summary>
    static string TempDir() { var d = Path.Combine(Path.GetTempPath(), "trellovan-store-" + Guid.NewGuid().ToString("N")[..8]); Directory.CreateDirectory(d); return d; }

    [Fact]
    public void Defaults_kinds_and_persistence_across_a_restart()
    {
        var dir = TempDir();
        using (var f = new EngineFixture(dir))
        {
            var s = f.World.Prefs;
            Assert.Equal(0, s.GetInt("money"));
            Assert.Equal(7, s.GetInt("money", 7));
            Assert.Equal("d", s.GetString("privacy", "d"));
            // A negative number, so the sign has to survive both the text file and the reload.
            s.SetInt("money", -230);
            s.SetString("privacy", "p");
            s.SetInt("x", 1);
            s.SetString("x", "now text");       // a key keeps the kind it was last written with
            Assert.Equal(5, s.GetInt("x", 5));  // read with the other kind: absent
            Assert.False(s.HasKey("nothing"));
            f.Frame();                           // on disk by the end of the frame
            // The match includes the space after the colon, so it pins the layout of the file as
            // well as the value.
            Assert.Contains("\"money\": -230", File.ReadAllText(Path.Combine(dir, "prefs.json")));
            // Set and deleted within one frame, so the key must not reach the file; the second
            // world below checks that.
            s.SetInt("gone", 3); s.DeleteKey("gone");
            f.Frame();
        }
        // The first world is disposed by now, so what this one knows can only have come from the
        // file.
        using (var f = new EngineFixture(dir))
        {
            var s = f.World.Prefs;
            Assert.Equal(-230, s.GetInt("money"));
            Assert.Equal("p", s.GetString("privacy"));
            Assert.Equal("now text", s.GetString("x"));
            Assert.False(s.HasKey("gone"));
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The cases fail at different depths: text that is not JSON, a word where a number belongs, an
    /// array at the root, and a version that is a word or zero. In the last two money is a good 5
    /// and must still be absent, because a bad version rules out the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"format\":\"trellovan-prefs\",\"ints\":{\"money\":\"lots\"}}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"format\":\"trellovan-prefs\",\"version\":\"one\",\"ints\":{\"money\":5}}")]
    [InlineData("{\"format\":\"trellovan-prefs\",\"version\":0,\"ints\":{\"money\":5}}")]
    public void An_unreadable_file_is_kept_aside_and_the_game_starts_empty(string content)
    {
        var dir = TempDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), content);
        using (var f = new EngineFixture(dir))
        {
            Assert.False(f.World.Prefs.HasKey("money"));
            Assert.Single(f.Host.LogLines, l => l.Contains("set aside"));
            var aside = Directory.GetFiles(dir, "prefs.json.corrupt-*");
            Assert.Single(aside);
            // The copy set aside must hold the text exactly as it was, so that nothing a player
            // had is lost by starting empty.
            Assert.Equal(content, File.ReadAllText(aside[0]));
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_read_only_folder_is_reported_once_and_the_game_goes_on()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName == "root") return; // root writes anywhere; the check means nothing there
        var dir = TempDir();
        // Read and execute without write: names in the folder can still be looked up, but no file
        // can be created there.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // The finally block gives the write permission back before deleting, since entries cannot
        // be removed from a folder without it. The fixture is declared inside the try, so it is
        // disposed before that happens.
        try
        {
            using var f = new EngineFixture(dir);
            f.World.Prefs.SetInt("money", 5);
            // Several frames after each of the two changes give the store more than one chance to
            // fail, so a report made on each failure would show up as a second log line.
            f.Frames(3);
            f.World.Prefs.SetInt("money", 6);
            f.Frames(3);
            Assert.Equal(6, f.World.Prefs.GetInt("money"));
            Assert.Single(f.Host.LogLines, l => l.Contains("progress cannot be saved"));
        }
        finally { File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The opening of a well-formed version 1 file, up to and including the comma. Whatever is
    /// appended must supply the remaining members and the closing brace.
    /// </summary>
    const string Head = "{\"format\":\"trellovan-prefs\",\"version\":1,";

    /// <summary>Files a player may have edited by hand: the game always starts, keeps every entry that reads as
    /// its kind and drops the others, one log line each, with the original kept aside whenever it dropped one.</summary>
    [Theory]
    [InlineData("\"ints\":{\"money\":null,\"citylevelunlock\":4},\"texts\":{\"privacy\":\"p\"}}", "citylevelunlock=4,privacy=p", "money", 1)]
    [InlineData("\"ints\":{\"citylevelunlock\":4},\"texts\":{\"privacy\":null,\"lastClaimTime\":\"x\"}}", "citylevelunlock=4,lastClaimTime=x", "privacy", 1)]
    [InlineData("\"ints\":{\"money\":5,\"money\":7},\"texts\":{\"privacy\":\"p\"}}", "money=7,privacy=p", "", 1)]
    [InlineData("\"ints\":{\"money\":1.5,\"citylevelunlock\":3},\"texts\":{\"privacy\":\"p\"}}", "citylevelunlock=3,privacy=p", "money", 1)]
    [InlineData("\"ints\":{\"money\":99999999999,\"sfx\":2},\"texts\":{\"privacy\":\"p\"}}", "sfx=2,privacy=p", "money", 1)]
    [InlineData("\"ints\":{\"money\":true,\"music\":\"3\",\"driver\":2},\"texts\":{\"privacy\":\"p\"}}", "driver=2,privacy=p", "money,music", 2)]
    [InlineData("\"ints\":{\"money\":480},\"texts\":{\"privacy\":7}}", "money=480", "privacy", 1)]
    [InlineData("\"ints\":[1,2,3],\"texts\":{\"privacy\":\"p\"}}", "privacy=p", "money", 1)]
    [InlineData("\"ints\":null,\"texts\":{\"privacy\":\"p\"}}", "privacy=p", "money", 1)]
    [InlineData("\"ints\":{\"money\":480},\"texts\":{\"privacy\":\"p\"}}", "money=480,privacy=p", "", 0)]
    [InlineData("\"ints\":{\"money\":480},\"texts\":{\"privacy\":\"p\",\"name\":\"\\ud800\"}}", "money=480,privacy=p", "name", 1)]
    [InlineData("\"ints\":{\"money\":480,\"\\udc00x\":1},\"texts\":{\"privacy\":\"p\"}}", "money=480,privacy=p", "", 1)]
    [InlineData("\"ints\":{\"money\":480,\"deep\":[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]},\"texts\":{\"privacy\":\"p\"}}", "money=480,privacy=p", "deep", 1)]
    [InlineData("\"ints\":{\"money\":5},\"ints\":{\"sfx\":2},\"texts\":{\"privacy\":\"p\"}}", "money=5,sfx=2,privacy=p", "", 1)]
    [InlineData("\"ints\":{\"money\":480},\"texts\":{\"privacy\":\"p\",\"money\":\"lots\"}}", "money=480,privacy=p", "", 1)]
    public void A_hand_edited_file_keeps_its_good_entries_and_the_game_starts(string body, string kept, string dropped, int lines)
    {
        // The dropped column names keys that must be absent afterwards, so it can be empty
        // although a line is logged. With money given as 5 and then 7, the later 7 wins and the
        // lost 5 costs one line, yet the key is still there. Two ints sections are merged in the
        // same way, and a money among the texts gives way to the one among the ints.
        var dir = TempDir();
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, Head + body);
        using (var g = GameHarness.Boot(0, dataDir: dir))
        {
            foreach (var kv in kept.Split(','))
            {
                var (key, value) = (kv.Split('=')[0], kv.Split('=')[1]);
                // The look of the value picks the kind to read: "money=7" is read as a number,
                // "privacy=p" as text. The default of -1 is in none of the rows, so a missing key
                // fails the comparison.
                if (int.TryParse(value, out int n)) Assert.Equal(n, g.PrefInt(key, -1));
                else Assert.Equal(value, g.PrefText(key));
            }
            foreach (var key in dropped.Split(',', StringSplitOptions.RemoveEmptyEntries)) Assert.False(g.HasPref(key), key + " was dropped");
            // Counts exactly: two bad entries, as with money and music, give two lines, while a
            // whole section of the wrong kind gives one.
            Assert.Equal(lines, g.Log.Count(l => l.StartsWith("preferences: ")));
            var aside = Directory.GetFiles(dir, "prefs.json.corrupt-*");
            // One copy however many entries were dropped, and none when the file was read without
            // loss.
            Assert.Equal(lines > 0 ? 1 : 0, aside.Length);
            if (lines > 0) Assert.Equal(Head + body, File.ReadAllText(aside[0]));

            // The game goes on as for any player: the menu, or the consent panel where consent was dropped.
            bool consent = !kept.Contains("privacy=");
            g.WaitFor(() => consent ? g.Shown("privacy_pannel") : g.Scene == 1, consent ? "the consent panel" : "the main menu");
        }
        // The cleaned file was written back: the next start drops nothing more.
        using (var f = new EngineFixture(dir))
        {
            Assert.DoesNotContain(f.Host.LogLines, l => l.StartsWith("preferences"));
            // Still the copy from the first run, with no second one added by this start.
            Assert.Equal(lines > 0 ? 1 : 0, Directory.GetFiles(dir, "prefs.json.corrupt-*").Length);
        }
        Directory.Delete(dir, true);
    }

    /// <summary>Reads refused (what a file of another user gives); everything else as on disk.</summary>
    sealed class RefusedReads : PrefsFileAccess
    {
        /// <summary>
        /// Stays at zero only if saving is not even attempted, which is stricter than finding the
        /// file unchanged.
        /// </summary>
        public int Writes;
        /// <summary>
        /// Throwing here instead of changing file permissions makes the refusal work the same for
        /// every user, root included.
        /// </summary>
        public override byte[] ReadBytes(string path, long max) => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        public override void Write(string path, string content) { Writes++; base.Write(path, content); }
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_alone_and_the_run_does_not_save()
    {
        var dir = TempDir();
        var path = Path.Combine(dir, "prefs.json");
        const string content = "{\"format\":\"trellovan-prefs\",\"ints\":{\"money\":480}}";
        File.WriteAllText(path, content);
        var host = new HeadlessHost();
        var files = new RefusedReads();
        var w = new World(host, dir, files);
        // A new value on each frame gives the store something to save every time; the last one is
        // 100 + 4 = 104.
        for (int i = 0; i < 5; i++) { w.Prefs.SetInt("money", 100 + i); w.Frame(1f / 60f); }
        // Disposed before the checks, so a save made on the way out would be counted too.
        w.Dispose();
        Assert.Equal(104, w.Prefs.GetInt("money"));                   // the run goes on in memory
        Assert.Equal(0, files.Writes);
        Assert.Equal(content, File.ReadAllText(path));                 // neither renamed nor written over
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Single(host.LogLines, l => l.Contains("cannot be read") && l.Contains("without saving"));
        Directory.Delete(dir, true);
    }

    /// <summary>Counts the writes it is asked for.</summary>
    sealed class CountedWrites : PrefsFileAccess
    {
        /// <summary>
        /// Raised before the base call, so a write that throws still counts as a try.
        /// </summary>
        public int Writes;
        public override void Write(string path, string content) { Writes++; base.Write(path, content); }
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_retried_about_once_a_second_on_change()
    {
        var dir = TempDir();
        var path = Path.Combine(dir, "prefs.json");
        // A folder with the file's name makes the write fail while the folder around it stays
        // writable.
        Directory.CreateDirectory(path);
        var host = new HeadlessHost();
        var files = new CountedWrites();
        var w = new World(host, dir, files);
        for (int i = 0; i < 600; i++) { w.Prefs.SetInt("money", i); w.Frame(1f / 60f); }   // ten seconds of changes
        // A try on every frame would give 600. One a second over 600 / 60 = 10 seconds gives about
        // 10, with one either way for the first try and for rounding in the summed frame times.
        Assert.InRange(files.Writes, 9, 11);
        Assert.Single(host.LogLines, l => l.Contains("progress cannot be saved"));
        // Two seconds, longer than the gap between tries, so a change still waiting has been tried
        // before the count is taken.
        for (int i = 0; i < 120; i++) w.Frame(1f / 60f);              // the last change gets its one more try
        int before = files.Writes;
        // Five seconds: a store that kept trying without a change would add about five writes
        // here.
        for (int i = 0; i < 300; i++) w.Frame(1f / 60f);              // no change: no more tries
        Assert.Equal(before, files.Writes);

        // This form of Delete works only on an empty folder, so it also fails if a save left
        // anything inside.
        Directory.Delete(path);                                        // the way is clear again
        w.Prefs.SetInt("money", 4242);
        // 70 frames are about 1.17 seconds, just past the gap between tries, in case the last
        // failure still holds the next one back.
        for (int i = 0; i < 70; i++) w.Frame(1f / 60f);
        Assert.Contains("\"money\": 4242", File.ReadAllText(path));
        Assert.Single(host.LogLines, l => l.Contains("progress can be saved again"));
        w.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// A child process rewrites the file as fast as it can and is killed at random moments:
    /// every time, the file holds either an old or a new complete version, never a torn one.
    /// </summary>
    [Fact]
    public void A_write_killed_midway_leaves_the_old_or_the_new_file()
    {
        var dir = TempDir();
        var exe = WindowTests.FindExecutable();
        // The fixed seed repeats the same delays in each run, though where in a write the kill
        // lands still varies.
        var rng = new Random(4);
        for (int round = 0; round < 12; round++)
        {
            var psi = new ProcessStartInfo(exe.path) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            // The prefix arguments belong to launching the program and must come before the ones
            // meant for it.
            foreach (var a in exe.prefix) psi.ArgumentList.Add(a);
            foreach (var a in new[] { "--store-torture", dir }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Between 150 and 399 ms, since the upper bound of Next is exclusive.
            Thread.Sleep(150 + rng.Next(250));
            // The whole tree is killed and waited for, so that no child process is still writing
            // when the file is opened below.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            var path = Path.Combine(dir, "prefs.json");
            // Killed before the first write was complete, so there is nothing to check. The folder
            // is shared by the rounds, so once a file exists later rounds start from it.
            if (!File.Exists(path)) continue;
            using var f = new EngineFixture(dir);
            Assert.DoesNotContain(f.Host.LogLines, l => l.Contains("set aside"));
            // The default of -1 stands for a missing key. The two keys must agree, so a file
            // mixing an old and a new state is caught even if it reads as valid.
            int n = f.World.Prefs.GetInt("counter", -1);
            Assert.True(n >= 0, "the counter survived");
            Assert.Equal(n, f.World.Prefs.GetInt("copy", -1));
        }
        Directory.Delete(dir, true);
    }

    /// <summary>Makes a named pipe (a FIFO) where the file should be.</summary>
    static void MakeFifo(string path)
    {
        // Waits for the command to end, so the pipe exists before the caller goes on, and a
        // failure shows here instead of as a puzzling result later.
        using var p = Process.Start(new ProcessStartInfo("mkfifo", new[] { path }) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// The first text must match a case label in the test's switch exactly; otherwise nothing would
    /// be placed at the path.
    /// </summary>
    public static IEnumerable<object[]> NotPlainFiles => new[]
    {
        // what stands where prefs.json should be, and the words of the one line the log shows
        new object[] { "link to a folder", "is a link to a folder" },
        new object[] { "fifo", "is not a plain file" },
        new object[] { "link to /dev/zero", "is not a plain file" },
        new object[] { "oversize", "is larger than 1024 KB" },
    };

    /// <summary>Anything but a plain file of a sensible size is never read nor written over: the game starts at once,
    /// runs without saving, says so once, and leaves it as it was.</summary>
    [Theory, MemberData(nameof(NotPlainFiles))]
    public void What_is_not_a_plain_file_of_a_sensible_size_is_left_alone_and_the_run_does_not_save(string what, string logged)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = TempDir();
        var path = Path.Combine(dir, "prefs.json");
        var other = Path.Combine(dir, "elsewhere");
        switch (what)
        {
            case "link to a folder": Directory.CreateDirectory(other); File.CreateSymbolicLink(path, other); break;
            case "fifo": MakeFifo(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "oversize":
                // 2 << 20 is 2,097,152 characters, about twice the 1024 KB limit. The JSON is
                // otherwise well formed, so size is the one reason to refuse it.
                File.WriteAllText(path, Head + "\"ints\":{\"money\":480},\"texts\":{\"privacy\":\"p\",\"big\":\"" + new string('x', 2 << 20) + "\"}}");
                break;
        }
        var before = what == "oversize" ? File.ReadAllBytes(path).Length : -1;
        // Starting is where a careless read would hang: opening a pipe that has no writer blocks,
        // and /dev/zero never ends.
        var watch = Stopwatch.StartNew();
        using (var g = GameHarness.Boot(0, dataDir: dir))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the game started at once");
            // The panel must come up even for the oversize file, which does contain a privacy
            // entry: nothing of a refused file is used.
            g.WaitFor(() => g.Shown("privacy_pannel"), "the consent panel");
            Assert.True(g.Click("accept_btn"));
            g.WaitFor(() => g.Scene == 1 && g.Find("save_notice") != null, "the main menu");
            g.Frame();
            Assert.False(g.World.Prefs.Saving);
            Assert.Single(g.Log, l => l.Contains(logged));
            Assert.Single(g.Log, l => l.Contains("without saving"));
            Assert.True(g.Shown("save_notice"), "the player is told");
            Assert.Equal(Trellovan.Game.SaveNotice.LeftAloneTitle, g.Text("save_notice_title"));
        }
        // LinkTarget is null for anything but a link, and both link cases begin with "link", so
        // one comparison covers all four: links stay links and the others do not become one.
        Assert.Equal(what.StartsWith("link"), new FileInfo(path).LinkTarget != null);
        if (what == "oversize") Assert.Equal(before, File.ReadAllBytes(path).Length);
        // A save that followed the link would have left something in the folder it points to.
        if (what == "link to a folder") Assert.Empty(Directory.GetFileSystemEntries(other));
        // Just the entry placed above, with no copy set aside. Temporary files begin with a dot
        // and escape this prefix, so the next check looks for them.
        Assert.Single(Directory.GetFileSystemEntries(dir), e => Path.GetFileName(e).StartsWith("prefs.json"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_link_to_a_file_is_saved_through_beside_its_target_and_stays_a_link()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = TempDir();
        // The target has another folder and another name, so a save that put its file beside the
        // link, or used the link's name, would be noticed.
        var elsewhere = Directory.CreateDirectory(Path.Combine(dir, "synced")).FullName;
        var target = Path.Combine(elsewhere, "trellovan-prefs.json");
        File.WriteAllText(target, Head + "\"ints\":{\"money\":480},\"texts\":{\"privacy\":\"p\"}}");
        var path = Path.Combine(dir, "prefs.json");
        File.CreateSymbolicLink(path, target);
        using (var f = new EngineFixture(dir))
        {
            Assert.Equal(480, f.World.Prefs.GetInt("money"));
            f.World.Prefs.SetInt("money", 730);
            f.Frame();
            Assert.True(f.World.Prefs.Saving);
        }
        // Renaming a new file over the path would have replaced the link with a plain file; the
        // save has to resolve the link first.
        Assert.Equal(target, new FileInfo(path).LinkTarget);
        Assert.Contains("\"money\": 730", File.ReadAllText(target));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
        Directory.Delete(dir, true);
    }

    /// <summary>A file of a newer version: everything this one does not know goes through its saves as it was, its
    /// version stays, and one copy of the file as the newer version wrote it is kept aside.</summary>
    [Fact]
    public void A_file_from_a_newer_version_keeps_what_this_version_does_not_know()
    {
        var dir = TempDir();
        var path = Path.Combine(dir, "prefs.json");
        const string newer = "{\"format\":\"trellovan-prefs\",\"version\":7,\"ints\":{\"money\":480},\"texts\":{\"privacy\":\"p\"},\"cloud\":{\"id\":\"abc\",\"slots\":[1,{\"n\":2}]}}";
        File.WriteAllText(path, newer);
        // The first run reads 480 and saves 500; the second reads 500 and saves 501. The second
        // pass shows that the unknown parts also survive a file this version has written itself.
        for (int run = 0; run < 2; run++)
        {
            using var f = new EngineFixture(dir);
            Assert.Equal(run == 0 ? 480 : 500, f.World.Prefs.GetInt("money"));
            f.World.Prefs.SetInt("money", 500 + run);
            f.Frame();
            Assert.Single(f.Host.LogLines, l => l.Contains("comes from a newer version (version 7, with \"cloud\")"));
        }
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(7, doc.RootElement.GetProperty("version").GetInt32());
        // Serializing again gives compact text, so spacing in the saved file does not matter, but
        // the order and nesting of the members do.
        Assert.Equal("{\"id\":\"abc\",\"slots\":[1,{\"n\":2}]}", System.Text.Json.JsonSerializer.Serialize(doc.RootElement.GetProperty("cloud")));
        Assert.Equal(501, doc.RootElement.GetProperty("ints").GetProperty("money").GetInt32());
        // The copy still holds 480, so the second run must not have replaced it with the file it
        // found, where money was 500.
        Assert.Equal(newer, File.ReadAllText(Path.Combine(dir, "prefs.json.version-7")));
        // The dot at the end of the prefix leaves out prefs.json itself, so this counts the files
        // kept beside it.
        Assert.Single(Directory.GetFiles(dir), f => Path.GetFileName(f).StartsWith("prefs.json."));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Bytes_that_are_not_UTF8_are_logged_kept_aside_and_the_rest_is_kept()
    {
        var dir = TempDir();
        var path = Path.Combine(dir, "prefs.json");
        var bytes = System.Text.Encoding.UTF8.GetBytes(Head + "\"ints\":{\"money\":480},\"texts\":{\"privacy\":\"p\",\"name\":\"ab\"}}").ToList();
        // The last four bytes are b, a quote and two braces, so the pair lands between a and b.
        // 0xC3 opens a two-byte sequence that 0x28, an opening bracket, cannot complete; decoding
        // gives one replacement character and then the bracket.
        bytes.InsertRange(bytes.Count - 4, new byte[] { 0xC3, 0x28 });
        File.WriteAllBytes(path, bytes.ToArray());
        using (var f = new EngineFixture(dir))
        {
            Assert.Equal(480, f.World.Prefs.GetInt("money"));
            Assert.Equal("a\uFFFD(b", f.World.Prefs.GetString("name"));
            Assert.Single(f.Host.LogLines, l => l.Contains("not UTF-8"));
            f.Frame();
        }
        // Compared as bytes, because reading the copy as text would hide whether the bad byte was
        // kept.
        Assert.Equal(bytes.ToArray(), File.ReadAllBytes(Directory.GetFiles(dir, "prefs.json.corrupt-*").Single()));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_run_are_removed_at_start()
    {
        var dir = TempDir();
        // The content is well formed, so it is the name that marks the file as a leftover. The
        // number in it is a process id, as the next name shows with this process's own.
        File.WriteAllText(Path.Combine(dir, ".prefs.json.4194000.tmp"), "{\"format\":\"trellovan-prefs\",\"ints\":{\"money\":1}}");
        File.WriteAllText(Path.Combine(dir, $".prefs.json.{Environment.ProcessId}.tmp"), "ours");
        using (var f = new EngineFixture(dir))
            Assert.Single(f.Host.LogLines, l => l.Contains("removed .prefs.json.4194000.tmp"));
        Assert.False(File.Exists(Path.Combine(dir, ".prefs.json.4194000.tmp")));
        Directory.Delete(dir, true);
    }

    public static IEnumerable<object[]> GrowingFiles => new[] { new object[] { "trellovan.log" }, new object[] { "analytics.jsonl" } };

    /// <summary>The log and the analytics events grow a little every run: past a few hundred KB the file moves aside
    /// (one older file kept) and a new one begins.</summary>
    [Theory, MemberData(nameof(GrowingFiles))]
    public void A_large_log_is_rotated_keeping_one_older_file(string name)
    {
        var dir = TempDir();
        var path = Path.Combine(dir, name);
        var old = new string('o', 100) + "\n";
        // 6000 lines of 101 bytes make 606,000 bytes.
        File.WriteAllText(path, string.Concat(Enumerable.Repeat(old, 6000)));   // about 600 KB
        // An older file is already there, so rotation has to replace it; a plain rename that
        // refuses an existing target would fail.
        File.WriteAllText(path + ".1", "the oldest");
        long size = new FileInfo(path).Length;
        // The log can be opened directly, while the analytics events are written by the running
        // game, which is therefore booted with the privacy choice already made.
        if (name == "trellovan.log")
        {
            using var log = new FileLog(dir, toStderr: false);
            log.Write("a new run");
        }
        else
        {
            using var g = GameHarness.Boot(1, dataDir: dir, seed: p => p["privacy"] = "p");
            g.Frames(3);
        }
        // The size tells the two apart: the moved file has 606,000 bytes, the one it replaces only
        // ten.
        Assert.Equal(size, new FileInfo(path + ".1").Length);
        // At least one byte shows that the new run wrote to the fresh file after the move.
        Assert.InRange(new FileInfo(path).Length, 1, RotatingFile.Limit);
        Assert.Equal(2, Directory.GetFiles(dir, name + "*").Length);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_log_is_opened_again_when_its_folder_is_deleted_and_made_again()
    {
        var dir = TempDir();
        using var log = new FileLog(dir, toStderr: false);
        log.Write("first");
        Directory.Delete(dir, true);
        // Must neither throw nor stop later writes, although the message has nowhere to go.
        log.Write("lost: no folder");
        Directory.CreateDirectory(dir);
        log.Write("after the folder came back");
        // Single holds because "first" went with the deleted folder and the second message was
        // lost. EndsWith leaves room for whatever the log puts before a message.
        Assert.EndsWith("after the folder came back", File.ReadAllLines(Path.Combine(dir, FileLog.FileName)).Single());
        Directory.Delete(dir, true);
    }
}
