using System.Diagnostics;
using Trellovan.Engine;
using Trellovan.Tests.Engine;

namespace Trellovan.Tests;

[Collection("game")]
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
