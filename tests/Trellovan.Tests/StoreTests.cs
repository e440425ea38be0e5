using System.Diagnostics;
using Trellovan.Engine;
using Trellovan.Tests.Engine;

namespace Trellovan.Tests;

public class StoreTests
{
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
            s.SetInt("money", -230);
            s.SetString("privacy", "p");
            s.SetInt("x", 1);
            s.SetString("x", "now text");       // a key keeps the kind it was last written with
            Assert.Equal(5, s.GetInt("x", 5));  // read with the other kind: absent
            Assert.False(s.HasKey("nothing"));
            f.Frame();                           // on disk by the end of the frame
            Assert.Contains("\"money\": -230", File.ReadAllText(Path.Combine(dir, "prefs.json")));
            s.SetInt("gone", 3); s.DeleteKey("gone");
            f.Frame();
        }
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

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"format\":\"trellovan-prefs\",\"ints\":{\"money\":\"lots\"}}")]
    [InlineData("[1,2,3]")]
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
            Assert.Equal(content, File.ReadAllText(aside[0]));
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_read_only_folder_is_reported_once_and_the_game_goes_on()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName == "root") return; // root writes anywhere; the check means nothing there
        var dir = TempDir();
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            using var f = new EngineFixture(dir);
            f.World.Prefs.SetInt("money", 5);
            f.Frames(3);
            f.World.Prefs.SetInt("money", 6);
            f.Frames(3);
            Assert.Equal(6, f.World.Prefs.GetInt("money"));
            Assert.Single(f.Host.LogLines, l => l.Contains("progress cannot be saved"));
        }
        finally { File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); Directory.Delete(dir, true); }
    }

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
    public void A_hand_edited_file_keeps_its_good_entries_and_the_game_starts(string body, string kept, string dropped, int lines)
    {
        var dir = TempDir();
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, Head + body);
        using (var g = GameHarness.Boot(0, dataDir: dir))
        {
            foreach (var kv in kept.Split(','))
            {
                var (key, value) = (kv.Split('=')[0], kv.Split('=')[1]);
                if (int.TryParse(value, out int n)) Assert.Equal(n, g.PrefInt(key, -1));
                else Assert.Equal(value, g.PrefText(key));
            }
            foreach (var key in dropped.Split(',', StringSplitOptions.RemoveEmptyEntries)) Assert.False(g.HasPref(key), key + " was dropped");
            Assert.Equal(lines, g.Log.Count(l => l.StartsWith("preferences: ")));
            var aside = Directory.GetFiles(dir, "prefs.json.corrupt-*");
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
            Assert.Equal(lines > 0 ? 1 : 0, Directory.GetFiles(dir, "prefs.json.corrupt-*").Length);
        }
        Directory.Delete(dir, true);
    }

    /// <summary>Reads refused (what a file of another user gives); everything else as on disk.</summary>
    sealed class RefusedReads : PrefsFileAccess
    {
        public int Writes;
        public override string Read(string path) => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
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
        for (int i = 0; i < 5; i++) { w.Prefs.SetInt("money", 100 + i); w.Frame(1f / 60f); }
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
        public int Writes;
        public override void Write(string path, string content) { Writes++; base.Write(path, content); }
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_retried_about_once_a_second_on_change()
    {
        var dir = TempDir();
        var path = Path.Combine(dir, "prefs.json");
        Directory.CreateDirectory(path);
        var host = new HeadlessHost();
        var files = new CountedWrites();
        var w = new World(host, dir, files);
        for (int i = 0; i < 600; i++) { w.Prefs.SetInt("money", i); w.Frame(1f / 60f); }   // ten seconds of changes
        Assert.InRange(files.Writes, 9, 11);
        Assert.Single(host.LogLines, l => l.Contains("progress cannot be saved"));
        for (int i = 0; i < 120; i++) w.Frame(1f / 60f);              // the last change gets its one more try
        int before = files.Writes;
        for (int i = 0; i < 300; i++) w.Frame(1f / 60f);              // no change: no more tries
        Assert.Equal(before, files.Writes);

        Directory.Delete(path);                                        // the way is clear again
        w.Prefs.SetInt("money", 4242);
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
        var rng = new Random(4);
        for (int round = 0; round < 12; round++)
        {
            var psi = new ProcessStartInfo(exe.path) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in exe.prefix) psi.ArgumentList.Add(a);
            foreach (var a in new[] { "--store-torture", dir }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            Thread.Sleep(150 + rng.Next(250));
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            var path = Path.Combine(dir, "prefs.json");
            if (!File.Exists(path)) continue;
            using var f = new EngineFixture(dir);
            Assert.DoesNotContain(f.Host.LogLines, l => l.Contains("set aside"));
            int n = f.World.Prefs.GetInt("counter", -1);
            Assert.True(n >= 0, "the counter survived");
            Assert.Equal(n, f.World.Prefs.GetInt("copy", -1));
        }
        Directory.Delete(dir, true);
    }
}
