using System.Diagnostics;
using System.Text.Json;

namespace Trellovan.Tests;

/// <summary>Starts the real executable, as a player would from a terminal.</summary>
[Collection("window")]
public class WindowTests
{
    public static (string path, string[] prefix) FindExecutable()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "trellovan.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("the game's build output is missing", dll);
        return ("dotnet", new[] { dll });
    }

    public static (int code, string stdout, string stderr) Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutMs = 120_000)
    {
        var (path, prefix) = FindExecutable();
        var psi = new ProcessStartInfo(path) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in prefix) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException("the game did not exit: " + se.Result); }
        return (p.ExitCode, so.Result, se.Result);
    }

    static string TempDir() { var d = Path.Combine(Path.GetTempPath(), "trellovan-cli-" + Guid.NewGuid().ToString("N")[..8]); Directory.CreateDirectory(d); return d; }

    public static JsonElement LastJson(string stdout)
    {
        var line = stdout.Split('\n').Select(l => l.Trim()).Last(l => l.StartsWith('{'));
        return JsonDocument.Parse(line).RootElement;
    }

    [Fact]
    public void Headless_run_prints_the_state_as_one_json_line()
    {
        var dir = TempDir();
        var (code, stdout, stderr) = Run(new[] { "--headless", "--frames", "200", "--data-dir", dir });
        Assert.True(code == 0, stderr);
        var j = LastJson(stdout);
        Assert.Equal(200, j.GetProperty("frames").GetInt32());
        Assert.Equal(0, j.GetProperty("scene").GetInt32());
        Assert.Equal(1.0, j.GetProperty("timeScale").GetDouble());
        // After 200 frames (over 3 s) a first run waits on the consent panel.
        Assert.Contains("privacy_pannel", j.GetProperty("shown").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(JsonValueKind.Object, j.GetProperty("prefs").ValueKind);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, 2, "unknown option")]
    [InlineData(new[] { "--frames" }, 2, "needs a value")]
    [InlineData(new[] { "--frames", "ten" }, 2, "whole number")]
    [InlineData(new[] { "--scene", "7" }, 2, "whole number")]
    [InlineData(new[] { "--bench" }, 2, "--bench needs --frames")]
    [InlineData(new[] { "--alloc-trace" }, 2, "--alloc-trace needs --bench")]
    [InlineData(new[] { "--ads", "fill=2" }, 2, "--ads: ")]
    [InlineData(new[] { "--device-api", "0" }, 2, "whole number")]
    public void Bad_command_lines_get_usage_and_exit_2(string[] args, int expected, string message)
    {
        var (code, _, stderr) = Run(args);
        Assert.Equal(expected, code);
        Assert.Contains(message, stderr);
        Assert.Contains("usage: trellovan", stderr);
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void Without_a_display_the_window_says_how_to_run_headless()
    {
        var (code, _, stderr) = Run(new[] { "--frames", "5", "--data-dir", TempDir() }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, code);
        Assert.Contains("--headless", stderr);
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void The_program_tells_its_version_and_paints_its_icon_for_the_desktop()
    {
        var (code, stdout, stderr) = Run(new[] { "--version" });
        Assert.True(code == 0, stderr);
        Assert.Matches(@"^trellovan \d+\.\d+\.\d+", stdout);
        var icon = Path.Combine(TempDir(), "trellovan.png");
        (code, _, stderr) = Run(new[] { "--write-icon", icon });
        Assert.True(code == 0, stderr);
        Assert.True(PngColours(File.ReadAllBytes(icon)) > 20, "the icon is a picture, not a blank");
        Directory.Delete(Path.GetDirectoryName(icon)!, true);
    }

    [WindowFact]
    public void The_window_draws_the_splash()
    {
        var dir = TempDir();
        var shot = Path.Combine(dir, "shot.png");
        var (code, stdout, stderr) = Run(new[] { "--frames", "120", "--screenshot", shot, "--data-dir", dir, "--mute" });
        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(shot), "screenshot written");
        var colours = PngColours(File.ReadAllBytes(shot));
        Assert.True(colours > 50, $"the picture has only {colours} distinct colours: blank?");
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The speed readout changes every few frames while driving, so it is drawn glyph by glyph (from glyphs
    /// kept in the UI's picture atlas). It must read as text on the dark panel: some bright glyph pixels, most
    /// of the panel still dark, and never a filled block (the mark of wrong atlas places).
    /// </summary>
    [WindowFact]
    public void The_running_speed_readout_draws_as_text()
    {
        var dir = TempDir();
        var shot = Path.Combine(dir, "drive.png");
        var (code, stdout, stderr) = Run(new[] { "--level", "1", "--autopilot", "--frames", "420", "--screenshot", shot, "--data-dir", dir, "--mute" });
        Assert.True(code == 0, stderr);
        var json = LastJson(stdout);
        Assert.True(json.GetProperty("bus").GetProperty("speed").GetDouble() > 5, "the bus is moving: " + stdout);
        var (w, h, px) = PngPixels(File.ReadAllBytes(shot));
        // The digits' part of the speedometer (bottom centre, left of the gear letter).
        int x0 = w / 2 - 80, x1 = w / 2 + 40, y0 = h - 110, y1 = h - 40, bright = 0, dark = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * w + x) * 3, lum = (px[i] * 3 + px[i + 1] * 6 + px[i + 2]) / 10;
                all++;
                if (lum > 200) bright++;
                if (lum < 60) dark++;
            }
        // Two digits fill about an eighth of this box; filled blocks for glyphs, about a third.
        Assert.True(bright > all / 50 && bright < all / 5, $"the digits show as strokes: {bright} bright pixels of {all}");
        Assert.True(dark > all / 3, $"the panel stays dark around them: {dark} dark pixels of {all}");
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The start page's shade over the whole window is folded into the 3D view and the widgets under it rather
    /// than blended over them; the picture must be the one the blended shade gives (TRELLOVAN_DRAW_SHADES).
    /// Compared beside the card, where nothing moves: the street, the sky, the coin and level pills.
    /// </summary>
    [WindowFact]
    public void A_folded_shade_looks_like_the_shade_drawn_over_the_frame()
    {
        var dir = TempDir();
        (int w, int h, byte[] px) Shot(string name, bool drawShades)
        {
            var shot = Path.Combine(dir, name);
            var env = new Dictionary<string, string?> { ["TRELLOVAN_DRAW_SHADES"] = drawShades ? "1" : null };
            var (code, stdout, stderr) = Run(new[] { "--level", "1", "--frames", "240", "--screenshot", shot, "--data-dir", Path.Combine(dir, name + "-data"), "--mute" }, env);
            Assert.True(code == 0, stderr);
            Assert.Contains("start_pannel", stdout);
            return PngPixels(File.ReadAllBytes(shot));
        }
        var folded = Shot("folded.png", false);
        var blended = Shot("blended.png", true);
        int same = 0, all = 0, worst = 0;
        foreach (var (x0, x1) in new[] { (0, 255), (1025, 1280) })
            for (int y = 0; y < folded.h; y++)
                for (int x = x0 * folded.w / 1280; x < x1 * folded.w / 1280; x++)
                {
                    int i = (y * folded.w + x) * 3, d = 0;
                    for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(folded.px[i + c] - blended.px[i + c]));
                    all++;
                    if (d <= 3) same++;
                    worst = Math.Max(worst, d);
                }
        Assert.True(same >= all * 0.995, $"{all - same} of {all} pixels differ by more than 3 levels (worst {worst})");
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The start card is opaque: its plain face is drawn before the 3D view, nearest of all, and only its rim
    /// with the UI. The card must look as it does drawn whole over the frame (TRELLOVAN_DRAW_COVERS): its
    /// corners, border, band, title and lesson (above the button, whose focus ring pulses).
    /// </summary>
    [WindowFact]
    public void A_card_drawn_under_the_3D_view_looks_like_the_card_drawn_over_it()
    {
        var dir = TempDir();
        (int w, int h, byte[] px) Shot(string name, bool whole)
        {
            var shot = Path.Combine(dir, name);
            var env = new Dictionary<string, string?> { ["TRELLOVAN_DRAW_COVERS"] = whole ? "1" : null };
            var (code, stdout, stderr) = Run(new[] { "--level", "1", "--frames", "240", "--screenshot", shot, "--data-dir", Path.Combine(dir, name + "-data"), "--mute" }, env);
            Assert.True(code == 0, stderr);
            Assert.Contains("start_card", stdout);
            return PngPixels(File.ReadAllBytes(shot));
        }
        var covered = Shot("covered.png", false);
        var whole = Shot("whole.png", true);
        int same = 0, all = 0, worst = 0;
        // The card spans 400..1520 of 1920 across and starts 130 of 1080 down.
        for (int y = 130 * covered.h / 1080; y < 480 * covered.h / 1080; y++)
            for (int x = 400 * covered.w / 1920; x < 1520 * covered.w / 1920; x++)
            {
                int i = (y * covered.w + x) * 3, d = 0;
                for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(covered.px[i + c] - whole.px[i + c]));
                all++;
                // The glyphs' soft edges round a little differently blended over the screen than composed with the card.
                if (d <= 8) same++;
                worst = Math.Max(worst, d);
            }
        Assert.True(same >= all * 0.995, $"{all - same} of {all} pixels differ by more than 8 levels (worst {worst})");
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The frame leaves out what cannot be seen: the faces of a piece of the city turned away from the camera,
    /// what lies wholly behind an opaque card, the see-through middle of the rear view's frame. The picture must be
    /// the one drawn with everything handed to the GL (TRELLOVAN_DRAW_ALL), at the start of a level and while
    /// driving (with the rear view in its frame).
    /// The game is stepped a fixed time a frame (--bench), so both runs show the same moment. The START button's
    /// focus ring pulses with the clock, so it is left out.
    /// </summary>
    [WindowTheory]
    [InlineData(1, false)]
    [InlineData(10, false)]
    [InlineData(7, true)]
    public void Leaving_out_what_cannot_be_seen_changes_no_pixel(int level, bool driving)
    {
        var dir = TempDir();
        (int w, int h, byte[] px) Shot(string name, bool all)
        {
            var shot = Path.Combine(dir, name);
            var env = new Dictionary<string, string?> { ["TRELLOVAN_DRAW_ALL"] = all ? "1" : null };
            var args = new List<string> { "--level", level.ToString(), "--bench", "--frames", driving ? "420" : "200", "--width", "1280", "--height", "720",
                "--screenshot", shot, "--data-dir", Path.Combine(dir, name + "-data"), "--mute" };
            if (driving) args.Add("--autopilot");
            var (code, stdout, stderr) = Run(args, env);
            Assert.True(code == 0, stderr);
            Assert.Contains(driving ? "\"driving\"" : "start_card", stdout);
            return PngPixels(File.ReadAllBytes(shot));
        }
        var culled = Shot("culled.png", false);
        var whole = Shot("whole.png", true);
        int differ = 0, worst = 0;
        for (int y = 0; y < culled.h; y++)
            for (int x = 0; x < culled.w; x++)
            {
                if (!driving && x >= 460 && x < 820 && y >= 320 && y < 440) continue;
                int i = (y * culled.w + x) * 3, d = 0;
                for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(culled.px[i + c] - whole.px[i + c]));
                if (d > 2) differ++;
                worst = Math.Max(worst, d);
            }
        Assert.True(differ == 0, $"{differ} pixels differ by more than 2 levels (worst {worst})");
        Directory.Delete(dir, true);
    }

    /// <summary>Counts distinct colours in a sample of a PNG.</summary>
    static int PngColours(byte[] png)
    {
        var (w, h, px) = PngPixels(png);
        var seen = new HashSet<int>();
        for (int y = 0; y < h; y += 7)
            for (int x = 0; x < w; x += 5) { int i = (y * w + x) * 3; seen.Add(px[i] | (px[i + 1] << 8) | (px[i + 2] << 16)); }
        return seen.Count;
    }

    /// <summary>Decodes an 8-bit RGB(A) PNG (with the framework's zlib) to RGB bytes, rows top down.</summary>
    static (int w, int h, byte[] rgb) PngPixels(byte[] png)
    {
        int w = 0, h = 0, ch = 0;
        using var idat = new MemoryStream();
        for (int i = 8; i < png.Length;)
        {
            int len = (png[i] << 24) | (png[i + 1] << 16) | (png[i + 2] << 8) | png[i + 3];
            var type = System.Text.Encoding.ASCII.GetString(png, i + 4, 4);
            if (type == "IHDR") { w = Be(png, i + 8); h = Be(png, i + 12); ch = png[i + 17] == 6 ? 4 : 3; }
            if (type == "IDAT") idat.Write(png, i + 8, len);
            i += 12 + len;
        }
        idat.Position = 0;
        using var z = new System.IO.Compression.ZLibStream(idat, System.IO.Compression.CompressionMode.Decompress);
        using var raw = new MemoryStream(); z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = w * ch;
        var prev = new byte[stride]; var cur = new byte[stride];
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
        {
            int f = data[y * (stride + 1)];
            Array.Copy(data, y * (stride + 1) + 1, cur, 0, stride);
            for (int x = 0; x < stride; x++)
            {
                int a = x >= ch ? cur[x - ch] : 0, b = prev[x], c = x >= ch ? prev[x - ch] : 0;
                int pr = f switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
                cur[x] = (byte)(cur[x] + pr);
            }
            for (int x = 0; x < w; x++) { rgb[(y * w + x) * 3] = cur[x * ch]; rgb[(y * w + x) * 3 + 1] = cur[x * ch + 1]; rgb[(y * w + x) * 3 + 2] = cur[x * ch + 2]; }
            (prev, cur) = (cur, prev);
        }
        return (w, h, rgb);
    }

    static int Be(byte[] b, int i) => (b[i] << 24) | (b[i + 1] << 16) | (b[i + 2] << 8) | b[i + 3];
    static int Paeth(int a, int b, int c) { int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c); return pa <= pb && pa <= pc ? a : pb <= pc ? b : c; }
}
