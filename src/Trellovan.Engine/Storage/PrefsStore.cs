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
    bool dirty;
    bool warnedUnsaved;

    public string? FilePath => dir == null ? null : Path.Combine(dir, FileName);
    /// <summary>False once a write has failed (read-only folder, full disk): progress lives in memory only.</summary>
    public bool Saving { get; private set; } = true;

    public PrefsStore(string? dataDir, Log log)
    {
        this.log = log;
        dir = dataDir;
        if (dir == null) return;
        Load();
        ProbeWritable();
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

    internal void FlushIfDirty() { if (dirty) Flush(); }

    public void Flush()
    {
        if (dir == null || !dirty) return;
        dirty = false;
        try
        {
            Directory.CreateDirectory(dir);
            WriteAtomically(Path.Combine(dir, FileName), Serialize());
            if (!Saving) { Saving = true; warnedUnsaved = false; log.Write("progress can be saved again"); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Saving = false;
            if (!warnedUnsaved)
            {
                warnedUnsaved = true;
                log.Write($"progress cannot be saved: {e.Message} (the game goes on; changes are kept until it closes)");
            }
            dirty = true; // try again on the next change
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
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, "it could not be read: " + e.Message);
            return;
        }
        try { Parse(text); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            ints.Clear(); texts.Clear();
            SetAside(path, "it is not a valid preferences file: " + e.Message);
        }
    }

    void Parse(string text)
    {
        var node = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("not a JSON object");
        if ((string?)node["format"] != FormatName) throw new FormatException("unknown format");
        if (node["ints"] is JsonObject i)
            foreach (var kv in i) ints[kv.Key] = kv.Value!.GetValue<int>();
        if (node["texts"] is JsonObject t)
            foreach (var kv in t) { if (!ints.ContainsKey(kv.Key)) texts[kv.Key] = kv.Value!.GetValue<string>(); }
    }

    void SetAside(string path, string why)
    {
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ");
        try
        {
            File.Move(path, aside);
            log.Write($"preferences file {path} set aside as {Path.GetFileName(aside)}: {why}; starting with empty preferences");
        }
        catch (Exception e)
        {
            log.Write($"preferences file {path} ignored ({why}) and could not be set aside: {e.Message}; starting with empty preferences");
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
