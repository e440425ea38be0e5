using System.Globalization;
using System.Numerics;

namespace Trellovan.Engine;

/// <summary>
/// Writes what the player does, frame by frame, as plain text: "FRAME down KEY", "FRAME up KEY",
/// "FRAME click X Y" (a mouse button let go over X Y, window pixels) and "FRAME move X Y" (the pointer moved,
/// which moves the focus and brings the on-screen controls back). FRAME counts the frames from 0; keys are
/// named as <see cref="Key"/> names them. The first line, a comment, gives the window's size.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    readonly TextWriter writer;
    readonly bool[] was = new bool[(int)Key.Count];
    Vector2 pointer = new(float.NaN, float.NaN);
    int frame;

    public InputRecorder(string path, int width, int height)
    {
        writer = new StreamWriter(path, false) { AutoFlush = false };
        Line($"# trellovan input, window {width}x{height}");
        writer.Flush();
    }

    /// <summary>Called once a frame, after the host (and any script) filled in the frame's input.</summary>
    public void Note(InputState input)
    {
        long before = written;
        var f = frame.ToString(CultureInfo.InvariantCulture);
        var m = input.MousePosition;
        if (float.IsNaN(pointer.X)) pointer = m;
        else if (Vector2.DistanceSquared(m, pointer) >= 1f) { Line($"{f} move {Px(m.X)} {Px(m.Y)}"); pointer = m; }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            bool held = input.GetKey(k), down = input.GetKeyDown(k), up = input.GetKeyUp(k);
            // A tap between two frames is both; which came first follows from the state it left.
            if (down && up) { if (held) { Line($"{f} up {k}"); Line($"{f} down {k}"); } else { Line($"{f} down {k}"); Line($"{f} up {k}"); } }
            // Held at both samples yet pressed again: it was let go and pressed between them (two quick taps).
            else if (down && held && was[(int)k]) { Line($"{f} up {k}"); Line($"{f} down {k}"); }
            else if (held && !was[(int)k]) Line($"{f} down {k}");
            else if (!held && was[(int)k]) Line($"{f} up {k}");
            was[(int)k] = held;
        }
        foreach (var c in input.PendingClicks) Line($"{f} click {Px(c.X)} {Px(c.Y)}");
        if (input.MouseUp) Line($"{f} click {Px(m.X)} {Px(m.Y)}");
        frame++;
        // On disk at once: the run that shows a fault may well be one that crashes.
        if (written != before) writer.Flush();
    }

    long written;

    void Line(string s) { writer.WriteLine(s); written++; }

    static string Px(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        writer.Flush();
        writer.Dispose();
    }
}

/// <summary>
/// Plays a file written by <see cref="InputRecorder"/> into a game stepped on its frame clock: at frame N the
/// keys go down and up, the pointer moves and the clicks land as they did. A line that cannot be read is a
/// <see cref="FormatException"/> naming it.
/// </summary>
public sealed class InputReplay
{
    readonly Dictionary<int, List<(string what, Key key, Vector2 at)>> byFrame = new();
    readonly bool[] held = new bool[(int)Key.Count];
    Vector2 pointer;
    int frame;

    /// <summary>The window size the file was recorded at, when it says.</summary>
    public int? Width { get; private set; }
    public int? Height { get; private set; }
    /// <summary>The last frame with an event.</summary>
    public int LastFrame { get; private set; } = -1;

    public static InputReplay Load(string path)
    {
        var r = new InputReplay();
        int n = 0;
        foreach (var raw in File.ReadLines(path))
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0) continue;
            if (line.StartsWith('#'))
            {
                int at = line.IndexOf("window ", StringComparison.Ordinal);
                if (at >= 0)
                {
                    var size = line[(at + 7)..].Split('x');
                    if (size.Length == 2 && int.TryParse(size[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
                        && int.TryParse(size[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)) { r.Width = w; r.Height = h; }
                }
                continue;
            }
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (p.Length < 2 || !int.TryParse(p[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f < 0)
                throw new FormatException($"{path}:{n}: expected \"FRAME down KEY\", \"FRAME up KEY\" or \"FRAME click X Y\", not '{line}'");
            (string, Key, Vector2) ev;
            switch (p[1])
            {
                case "down" or "up" when p.Length == 3 && Enum.TryParse<Key>(p[2], true, out var k) && k is > Key.None and < Key.Count:
                    ev = (p[1], k, default);
                    break;
                case "click" or "move" when p.Length == 4 && float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                                                          && float.TryParse(p[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y):
                    ev = (p[1], Key.None, new Vector2(x, y));
                    break;
                default:
                    throw new FormatException($"{path}:{n}: expected \"FRAME down KEY\", \"FRAME up KEY\" or \"FRAME click X Y\", not '{line}'");
            }
            if (!r.byFrame.TryGetValue(f, out var list)) r.byFrame[f] = list = new();
            list.Add(ev);
            r.LastFrame = Math.Max(r.LastFrame, f);
        }
        return r;
    }

    /// <summary>Fills in this frame's input from the file (the host's own input is replaced).</summary>
    public void Apply(InputState input)
    {
        if (byFrame.TryGetValue(frame, out var list))
            foreach (var (what, key, at) in list)
                switch (what)
                {
                    case "down": held[(int)key] = true; input.LatchKey(key, true); break;
                    case "up": held[(int)key] = false; input.LatchKey(key, false); break;
                    case "move": pointer = at; break;
                    default: pointer = at; input.PendingClicks.Enqueue(at); break;
                }
        for (var k = Key.None + 1; k < Key.Count; k++) input.SetKey(k, held[(int)k]);
        input.MousePosition = pointer;
        input.MouseHeld = false;
        frame++;
    }
}
