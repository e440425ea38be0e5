using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Trellovan.Engine;

/// <summary>
/// The persistent key-value store: 32-bit integers and texts, served from memory and written to
/// prefs.json by an atomic replace at the end of every frame that changed it.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";
    public const string FormatName = "trellovan-prefs";
    public const int FormatVersion = 1;

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    readonly Log log;
    readonly string? dir;
    readonly PrefsFileAccess files;
    bool dirty;
    bool warnedUnsaved;
    /// <summary>The file is there but could not be read: writing would replace progress we never saw.</summary>
    bool readOnlyRun;
    /// <summary>After a failed write: the next try waits for a change and for this moment (real seconds).</summary>
    double retryAt = double.NegativeInfinity;
    public const double RetrySeconds = 1.0;

    public string? FilePath => dir == null ? null : Path.Combine(dir, FileName);
    /// <summary>False once a write has failed (read-only folder, full disk): progress lives in memory only.</summary>
    public bool Saving { get; private set; } = true;

    public PrefsStore(string? dataDir, Log log, PrefsFileAccess? files = null)
    {
        this.log = log;
        dir = dataDir;
        this.files = files ?? PrefsFileAccess.Disk;
        if (dir == null) return;
        Load();
        if (!readOnlyRun) ProbeWritable();
    }

    /// <summary>Says once, at start, when the folder will not take our writes, instead of failing later in silence.</summary>
    void ProbeWritable()
    {
        try
        {
            Directory.CreateDirectory(dir!);
            var probe = Path.Combine(dir!, $".write-probe-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Saving = false;
            warnedUnsaved = true;
            log.Write($"progress cannot be saved: the data folder {dir} is not writable ({e.Message}); the game goes on without saving");
        }
    }

    public int GetInt(string key, int absent = 0) => ints.TryGetValue(key, out var v) ? v : absent;
    public string GetString(string key, string absent = "") => texts.TryGetValue(key, out var v) ? v : absent;
    public bool HasKey(string key) => ints.ContainsKey(key) || texts.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        texts.Remove(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ints.Remove(key);
        if (texts.TryGetValue(key, out var old) && old == value) return;
        texts[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | texts.Remove(key)) dirty = true;
    }

    public IEnumerable<KeyValuePair<string, object>> All()
    {
        foreach (var kv in ints) yield return new(kv.Key, kv.Value);
        foreach (var kv in texts) yield return new(kv.Key, kv.Value);
    }

    /// <summary>End of a frame: writes what changed. After a failed write it waits for the next change and
    /// about a second, so a folder that refuses every write costs nothing per frame.</summary>
    internal void FlushIfDirty(double now)
    {
        if (!dirty || now < retryAt) return;
        if (!Write()) retryAt = now + RetrySeconds;
    }

    /// <summary>Writes now if anything is unsaved (at exit, or when a caller insists).</summary>
    public void Flush()
    {
        if (dirty || unsaved) Write();
    }

    /// <summary>Changes kept in memory only, because the last write failed.</summary>
    bool unsaved;

    bool Write()
    {
        if (dir == null || readOnlyRun) { dirty = false; return true; }
        dirty = false;
        try
        {
            Directory.CreateDirectory(dir);
            files.Write(Path.Combine(dir, FileName), Serialize());
            unsaved = false;
            if (!Saving) { Saving = true; warnedUnsaved = false; log.Write("progress can be saved again"); }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Saving = false;
            unsaved = true;
            if (!warnedUnsaved)
            {
                warnedUnsaved = true;
                log.Write($"progress cannot be saved: {e.Message} (the game goes on; changes are kept until it closes)");
            }
            return false;
        }
    }

    /// <summary>The file's text: a small JSON document, integers and texts kept apart so each key keeps its kind.</summary>
    public string Serialize()
    {
        var root = new JsonObject
        {
            ["format"] = FormatName,
            ["version"] = FormatVersion,
        };
        var i = new JsonObject();
        foreach (var kv in ints.OrderBy(k => k.Key, StringComparer.Ordinal)) i[kv.Key] = kv.Value;
        var t = new JsonObject();
        foreach (var kv in texts.OrderBy(k => k.Key, StringComparer.Ordinal)) t[kv.Key] = kv.Value;
        root["ints"] = i;
        root["texts"] = t;
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    void Load()
    {
        var path = Path.Combine(dir!, FileName);
        if (!files.Exists(path)) return;
        string text;
        try { text = files.Read(path); }
        catch (Exception e)
        {
            // Not a bad file, a file we may not read: leave it exactly as it is and write nothing over it.
            readOnlyRun = true;
            Saving = false;
            warnedUnsaved = true;
            log.Write($"preferences file {path} cannot be read ({e.Message}); it is left as it is and the game runs without saving this time");
            return;
        }
        int dropped;
        try { dropped = Parse(text); }
        catch (Exception e)
        {
            // Whatever the content, the game starts: a file it cannot make sense of is kept aside.
            ints.Clear(); texts.Clear();
            SetAside(path, "it is not a valid preferences file: " + e.Message, move: true);
            return;
        }
        if (dropped > 0)
        {
            SetAside(path, $"{dropped} {(dropped == 1 ? "entry was" : "entries were")} dropped", move: false);
            dirty = true; // the cleaned file replaces it at the end of the first frame
        }
    }

    /// <summary>Reads the document, keeping every entry that reads as its kind; returns how many were dropped.</summary>
    int Parse(string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
        string? format = null;
        foreach (var p in root.EnumerateObject())
            if (p.NameEquals("format")) format = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
        if (format != FormatName) throw new FormatException("unknown format");
        int dropped = 0;
        foreach (var p in root.EnumerateObject())
        {
            bool isInts = p.NameEquals("ints"), isTexts = p.NameEquals("texts");
            if (!isInts && !isTexts) continue;
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                dropped++;
                log.Write($"preferences: \"{p.Name}\" is not a group of entries ({Shown(p.Value)}); dropped");
                continue;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in p.Value.EnumerateObject())
            {
                if (!seen.Add(e.Name))
                {
                    dropped++;
                    log.Write($"preferences: {p.Name}.{e.Name} is written more than once; the last value counts");
                }
                if (isInts)
                {
                    if (e.Value.ValueKind == JsonValueKind.Number && e.Value.TryGetInt32(out int v)) { ints[e.Name] = v; texts.Remove(e.Name); }
                    else { dropped++; log.Write($"preferences: ints.{e.Name} = {Shown(e.Value)} is not a whole number from {int.MinValue} to {int.MaxValue}; dropped"); }
                }
                else
                {
                    if (e.Value.ValueKind == JsonValueKind.String) { if (!ints.ContainsKey(e.Name)) texts[e.Name] = e.Value.GetString()!; }
                    else { dropped++; log.Write($"preferences: texts.{e.Name} = {Shown(e.Value)} is not a text; dropped"); }
                }
            }
        }
        return dropped;
    }

    /// <summary>A stored value as the log shows it: its JSON text, cut short.</summary>
    static string Shown(JsonElement v)
    {
        var raw = v.GetRawText();
        raw = new string(raw.Select(ch => char.IsControl(ch) ? ' ' : ch).ToArray());
        return raw.Length <= 60 ? raw : raw[..57] + "...";
    }

    void SetAside(string path, string why, bool move)
    {
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", System.Globalization.CultureInfo.InvariantCulture);
        var then = move ? "starting with empty preferences" : "the other entries are kept";
        try
        {
            if (move) files.Move(path, aside); else files.Copy(path, aside);
            log.Write(move ? $"preferences file {path} set aside as {Path.GetFileName(aside)}: {why}; {then}"
                           : $"preferences file {path}: a copy of it is set aside as {Path.GetFileName(aside)}: {why}; {then}");
        }
        catch (Exception e)
        {
            log.Write($"preferences file {path}: {why}, and it could not be kept aside ({e.Message}); {then}");
        }
    }

    /// <summary>Temporary file in the same folder, flushed to disk, renamed over the old one, folder flushed.</summary>
    public static void WriteAtomically(string path, string content)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var tmp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(content);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch { }
            throw;
        }
        SyncFolder(folder);
    }

    [DllImport("libc", SetLastError = true)] static extern int open(string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);

    static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            int fd = open(folder, 0);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception) { /* a folder flush is a best effort where libc is not there */ }
    }
}

/// <summary>How the store reaches its file; tests replace it to meet what a disk can do (a file it may not read).</summary>
public class PrefsFileAccess
{
    public static readonly PrefsFileAccess Disk = new();
    public virtual bool Exists(string path) => File.Exists(path);
    public virtual string Read(string path) => File.ReadAllText(path, Encoding.UTF8);
    public virtual void Move(string from, string to) => File.Move(from, to);
    public virtual void Copy(string from, string to) => File.Copy(from, to);
    public virtual void Write(string path, string content) => PrefsStore.WriteAtomically(path, content);
}
