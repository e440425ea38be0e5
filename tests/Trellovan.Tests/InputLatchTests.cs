using System.Diagnostics;
using Trellovan.Engine;

namespace Trellovan.Tests;

/// <summary>A press and release that both fall between two frames (a touchpad tap, a quick click, an input
/// tool) count as one press, for the mouse and for keys.</summary>
[Collection("window")]
public class InputLatchTests
{
    [Fact]
    public void A_click_within_one_frame_presses_the_button_once()
    {
        using var g = GameHarness.Boot(0);
        g.WaitFor(() => g.Shown("privacy_pannel"), "the consent panel");
        g.World.Ui.Layout();
        var at = g.Get<Button>("privacy_link").screenRect.center;
        bool tap = true;
        g.Host.InputScript = input =>
        {
            input.MousePosition = at;
            input.MouseHeld = false;                       // sampled at the frame: the button is already up again
            if (tap) { input.LatchMouse(true); input.LatchMouse(false); tap = false; }
        };
        g.Frame();
        Assert.True(g.Shown("privacy_policy_pannel"));
        Assert.Equal(1, g.Get<Button>("privacy_link").clickCount);
        g.Frames(5);                                       // and only once
        Assert.Equal(1, g.Get<Button>("privacy_link").clickCount);
    }

    [Fact]
    public void A_key_tapped_within_one_frame_counts_once()
    {
        using var g = GameHarness.Boot(0);
        g.WaitFor(() => g.Shown("privacy_pannel"), "the consent panel");
        int frame = 0, downs = 0, ups = 0;
        g.Host.InputScript = input =>
        {
            input.SetKey(Key.Enter, false);
            if (frame++ == 0) { input.LatchKey(Key.Enter, true); input.LatchKey(Key.Enter, false); }
        };
        var probe = new GameObject("probe").AddComponent<KeyProbe>();
        probe.seen = (d, u) => { if (d) downs++; if (u) ups++; };
        g.Frames(4);
        Assert.Equal((1, 1), (downs, ups));
        Assert.False(g.Shown("privacy_pannel"));           // Enter pressed the focused Accept
        Assert.Equal("p", g.PrefText("privacy"));
    }

    sealed class KeyProbe : Component
    {
        public Action<bool, bool>? seen;
        protected override void Update() => seen?.Invoke(Input.GetKeyDown(Key.Enter), Input.GetKeyUp(Key.Enter));
    }

    /// <summary>The real window under the test display: an input tool's click (press and release sent at once) opens the policy.</summary>
    [WindowFact(needsInputTool: true)]
    public async Task The_window_counts_a_click_sent_all_at_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trellovan-click-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var (path, prefix) = WindowTests.FindExecutable();
        var psi = new ProcessStartInfo(path) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in prefix.Concat(new[] { "--frames", "240", "--width", "1280", "--height", "720", "--data-dir", dir, "--mute" })) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        // The consent panel comes after two seconds; until the game ends, click where its policy button is in
        // a 1280x720 window (raised first: another test's window may stand over it for a moment).
        while (!p.HasExited)
        {
            await Task.Delay(400);
            Xdotool($"search --pid {p.Id} --name Trellovan windowraise %1 mousemove --window %1 473 577 click 1");
        }
        var json = WindowTests.LastJson(await stdout);
        var shown = json.GetProperty("shown").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains("privacy_policy_pannel", shown);
        Directory.Delete(dir, true);
    }

    static void Xdotool(string args)
    {
        var psi = new ProcessStartInfo(WindowFactAttribute.InputTool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args.Split(' ')) psi.ArgumentList.Add(a);
        using var x = Process.Start(psi)!;
        x.WaitForExit(5000);
    }
}
