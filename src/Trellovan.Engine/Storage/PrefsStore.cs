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

    /// <summary>The largest file read: a preferences file is a few kilobytes; anything far larger is not ours to load.</summary>
    public const long MaxFileBytes = 1 << 20;
    /// <summary>Entries nested deeper than any of ours are dropped one by one, never the whole file.</summary>
    const int MaxDepth = (int)MaxFileBytes;

    /// <summary>Top-level groups this version does not know (written by a newer one): carried through every save.</summary>
    readonly List<KeyValuePair<string, JsonNode?>> unknownGroups = new();
    /// <summary>The version the file was written with, when newer than ours: kept, so a newer game does not take it for an old file.</summary>
    int fileVersion = FormatVersion;

    public string? FilePath => dir == null ? null : Path.Combine(dir, FileName);
    /// <summary>False once a write has failed (read-only folder, full disk), or while the file is left alone: progress lives in memory only.</summary>
    public bool Saving
    {
        get => saving;
        private set { if (saving != value) { saving = value; SavingChanges++; } }
    }
    bool saving = true;
    /// <summary>Counts the turns of <see cref="Saving"/>, so a notice can tell each one once.</summary>
    public int SavingChanges { get; private set; }
    /// <summary>True when this run leaves the file as it found it (unreadable, not a plain file, too large): it never saves.</summary>
    public bool LeftAlone => readOnlyRun;

    public PrefsStore(string? dataDir, Log log, PrefsFileAccess? files = null)
    {
        this.log = log;
        dir = dataDir;
        this.files = files ?? PrefsFileAccess.Disk;
        if (dir == null) return;
        RemoveLeftoverTemps();
        Load();
        if (!readOnlyRun) ProbeWritable();
    }

    /// <summary>A kill during a write leaves its temporary file behind; those of processes no longer running go.</summary>
    void RemoveLeftoverTemps()
    {
        try
        {
            if (!Directory.Exists(dir!)) return;
            foreach (var f in Directory.EnumerateFiles(dir!, "." + FileName + ".*.tmp"))
            {
                var mid = Path.GetFileName(f)[(FileName.Length + 2)..^4];
                if (!int.TryParse(mid, out int pid) || pid == Environment.ProcessId || ProcessRuns(pid)) continue;
                File.Delete(f);
                log.Write($"preferences: removed {Path.GetFileName(f)}, left by a run that was stopped while saving");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static bool ProcessRuns(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists("/proc/" + pid);
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (Exception) { return false; }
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
            ["version"] = fileVersion,
        };
        var i = new JsonObject();
        foreach (var kv in ints.OrderBy(k => k.Key, StringComparer.Ordinal)) i[kv.Key] = kv.Value;
        var t = new JsonObject();
        foreach (var kv in texts.OrderBy(k => k.Key, StringComparer.Ordinal)) t[kv.Key] = kv.Value;
        root["ints"] = i;
        root["texts"] = t;
        foreach (var g in unknownGroups) root[g.Key] = g.Value?.DeepClone();
        return root.ToJsonString(WriteOptions) + "\n";
    }

    /// <summary>Leaves the file exactly as it is and writes nothing over it this run; says so once.</summary>
    void LeaveAlone(string path, string why)
    {
        readOnlyRun = true;
        Saving = false;
        warnedUnsaved = true;
        log.Write($"preferences file {path} {why}; it is left as it is and the game runs without saving this time");
    }

    void Load()
    {
        var path = Path.Combine(dir!, FileName);
        var kind = files.Kind(path);
        switch (kind)
        {
            case PrefsFileKind.Missing: return;
            case PrefsFileKind.Folder: return; // a plain folder in the way: saving is retried until it goes
            case PrefsFileKind.LinkToFolder: LeaveAlone(path, "is a link to a folder"); return;
            case PrefsFileKind.Other: LeaveAlone(path, "is not a plain file (a pipe, a device or a socket)"); return;
        }
        if (files.Length(path) > MaxFileBytes) { LeaveAlone(path, $"is larger than {MaxFileBytes / 1024} KB, far more than any progress"); return; }
        byte[] bytes;
        try { bytes = files.ReadBytes(path, MaxFileBytes); }
        catch (Exception e)
        {
            // Not a bad file, a file we may not read.
            LeaveAlone(path, $"cannot be read ({e.Message})");
            return;
        }
        if (bytes.LongLength > MaxFileBytes) { LeaveAlone(path, $"is larger than {MaxFileBytes / 1024} KB, far more than any progress"); return; }
        int dropped = 0;
        string text;
        try { text = StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException)
        {
            text = Encoding.UTF8.GetString(bytes);
            dropped++;
            log.Write("preferences: the file holds bytes that are not UTF-8 text; they read as \uFFFD");
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        string? newer = null;
        try { dropped += Parse(text, out newer); }
        catch (Exception e)
        {
            // Whatever the content, the game starts: a file it cannot make sense of is kept aside.
            ints.Clear(); texts.Clear(); unknownGroups.Clear(); fileVersion = FormatVersion;
            SetAside(path, "it is not a valid preferences file: " + e.Message, move: true);
            return;
        }
        if (newer != null) KeepNewerCopy(path, newer);
        if (dropped > 0)
        {
            SetAside(path, $"{dropped} {(dropped == 1 ? "entry was" : "entries were")} dropped or changed", move: false);
            dirty = true; // the cleaned file replaces it at the end of the first frame
        }
    }

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>A file from a newer version: what this one does not know is carried through its saves; a copy of the
    /// file as that version wrote it is kept beside it once, in case a later save changes what it knew.</summary>
    void KeepNewerCopy(string path, string what)
    {
        var copy = $"{path}.version-{fileVersion}";
        try
        {
            if (files.Kind(copy) != PrefsFileKind.Missing) { log.Write($"preferences file {path} comes from a newer version ({what}); kept as it is in this version's saves"); return; }
            files.Copy(path, copy);
            log.Write($"preferences file {path} comes from a newer version ({what}); kept as it is in this version's saves, and a copy is set aside as {Path.GetFileName(copy)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"preferences file {path} comes from a newer version ({what}); kept as it is in this version's saves (no copy could be set aside: {e.Message})");
        }
    }

    /// <summary>Reads the document, keeping every entry that reads as its kind; returns how many were dropped or
    /// changed. newer tells what a file of a newer version holds that this one does not know.</summary>
    int Parse(string text, out string? newer)
    {
        newer = null;
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = MaxDepth });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
        string? format = null;
        JsonElement? version = null;
        foreach (var p in root.EnumerateObject())
        {
            if (p.NameEquals("format")) format = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
            else if (p.NameEquals("version")) version = p.Value;
        }
        if (format != FormatName) throw new FormatException("unknown format");
        int v = FormatVersion;
        if (version is { } ver && !(ver.ValueKind == JsonValueKind.Number && ver.TryGetInt32(out v) && v >= 1))
            throw new FormatException($"version {Shown(ver)} is not a version number");
        fileVersion = Math.Max(v, FormatVersion);
        int dropped = 0;
        bool seenInts = false, seenTexts = false;
        var unknown = new List<string>();
        var textKeys = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            bool isInts = p.NameEquals("ints"), isTexts = p.NameEquals("texts");
            if (!isInts && !isTexts)
            {
                if (p.NameEquals("format") || p.NameEquals("version")) continue;
                if (!TryName(p, out var name)) { dropped++; log.Write("preferences: a top-level name is not valid text; dropped"); continue; }
                if (!Carried(p.Value, out var kept)) { dropped++; log.Write($"preferences: \"{name}\" is nested more than {CarriedDepth} deep or holds invalid text; dropped"); continue; }
                unknownGroups.RemoveAll(g => g.Key == name);
                unknownGroups.Add(new(name, kept));
                unknown.Add(name);
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                dropped++;
                log.Write($"preferences: \"{p.Name}\" is not a group of entries ({Shown(p.Value)}); dropped");
                continue;
            }
            if (isInts ? seenInts : seenTexts)
            {
                dropped++;
                log.Write($"preferences: \"{p.Name}\" appears more than once; its entries are read together, the last value of a name counts");
            }
            if (isInts) seenInts = true; else seenTexts = true;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in p.Value.EnumerateObject())
            {
                if (!TryName(e, out var name))
                {
                    dropped++;
                    log.Write($"preferences: a name in {p.Name} is not valid text (a lone surrogate); dropped");
                    continue;
                }
                if (!seen.Add(name))
                {
                    dropped++;
                    log.Write($"preferences: {p.Name}.{name} is written more than once; the last value counts");
                }
                if (isInts)
                {
                    if (e.Value.ValueKind == JsonValueKind.Number && e.Value.TryGetInt32(out int n)) ints[name] = n;
                    else { dropped++; log.Write($"preferences: ints.{name} = {Shown(e.Value)} is not a whole number from {int.MinValue} to {int.MaxValue}; dropped"); }
                }
                else
                {
                    if (e.Value.ValueKind != JsonValueKind.String) { dropped++; log.Write($"preferences: texts.{name} = {Shown(e.Value)} is not a text; dropped"); }
                    else if (TryText(e.Value, out var t)) textKeys[name] = t;
                    else { dropped++; log.Write($"preferences: texts.{name} is not valid text (a lone surrogate); dropped"); }
                }
            }
        }
        foreach (var kv in textKeys)
        {
            if (ints.ContainsKey(kv.Key))
            {
                dropped++;
                log.Write($"preferences: {kv.Key} is both a whole number and a text; the number counts and the text {Shown(kv.Value)} is dropped");
            }
            else texts[kv.Key] = kv.Value;
        }
        if (v > FormatVersion) newer = $"version {v}" + (unknown.Count > 0 ? ", with " + string.Join(", ", unknown.Select(u => "\"" + u + "\"")) : "");
        return dropped;
    }

    /// <summary>How deep a group this version does not know may be to be carried through saves.</summary>
    const int CarriedDepth = 64;

    /// <summary>An unknown group as it will be written back; false when it could not be (too deep, invalid text).</summary>
    static bool Carried(JsonElement v, out JsonNode? node)
    {
        try
        {
            node = JsonNode.Parse(v.GetRawText(), documentOptions: new JsonDocumentOptions { MaxDepth = CarriedDepth });
            _ = node?.ToJsonString(WriteOptions);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException) { node = null; return false; }
    }

    static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true, MaxDepth = CarriedDepth + 8 };

    // A "\ud800" escape is valid JSON but no text: reading it fails, and only that entry goes.
    static bool TryName(JsonProperty p, out string name)
    {
        try { name = p.Name; return true; }
        catch (InvalidOperationException) { name = ""; return false; }
    }

    static bool TryText(JsonElement v, out string text)
    {
        try { text = v.GetString()!; return true; }
        catch (InvalidOperationException) { text = ""; return false; }
    }

    /// <summary>A stored value as the log shows it: its JSON text, cut short.</summary>
    static string Shown(JsonElement v) => Shown(v.GetRawText());

    static string Shown(string raw)
    {
        if (raw.Length > 60) raw = raw[..57] + "...";
        return new string(raw.Select(ch => char.IsControl(ch) || char.IsSurrogate(ch) ? ' ' : ch).ToArray());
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

    /// <summary>Temporary file in the same folder, flushed to disk, renamed over the old one, folder flushed.
    /// Through a symbolic link the file it points to is replaced, beside it, and the link stays.</summary>
    public static void WriteAtomically(string path, string content)
    {
        if (new FileInfo(path).LinkTarget != null && new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true) is { } target)
            path = target.FullName;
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

/// <summary>What stands at the file's place, links followed.</summary>
public enum PrefsFileKind { Missing, File, Folder, LinkToFolder, Other }

/// <summary>How the store reaches its file; tests replace it to meet what a disk can do (a file it may not read).</summary>
public class PrefsFileAccess
{
    public static readonly PrefsFileAccess Disk = new();
    public virtual PrefsFileKind Kind(string path) => FileKinds.Of(path);
    public virtual long Length(string path) => new FileInfo(path).Length;
    /// <summary>The file's bytes, at most max + 1 of them, so a file that grew past the limit is still refused.</summary>
    public virtual byte[] ReadBytes(string path, long max)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > max) break;
        }
        return buffer.ToArray();
    }
    public virtual void Move(string from, string to) => File.Move(from, to);
    public virtual void Copy(string from, string to) => File.Copy(from, to);
    public virtual void Write(string path, string content) => PrefsStore.WriteAtomically(path, content);
}

/// <summary>Tells a plain file from a folder, a pipe or a device without opening it (opening a pipe waits for a writer).</summary>
static class FileKinds
{
    const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, StatxType = 0x1;
    const int TypeMask = 0xF000, Regular = 0x8000, Directory = 0x4000;

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

    public static PrefsFileKind Of(string path)
    {
        bool link = new FileInfo(path).LinkTarget != null;
        if (OperatingSystem.IsLinux() && ModeOf(path, follow: true) is int mode)
        {
            int type = mode & TypeMask;
            return type == Regular ? PrefsFileKind.File
                 : type == Directory ? (link ? PrefsFileKind.LinkToFolder : PrefsFileKind.Folder)
                 : PrefsFileKind.Other;
        }
        if (File.Exists(path)) return PrefsFileKind.File;
        if (System.IO.Directory.Exists(path)) return link ? PrefsFileKind.LinkToFolder : PrefsFileKind.Folder;
        return PrefsFileKind.Missing;
    }

    /// <summary>The file's type and mode bits, or null when nothing is there (or statx is not to be had).</summary>
    static int? ModeOf(string path, bool follow)
    {
        try
        {
            var buf = new byte[256];
            if (statx(AtFdCwd, path, follow ? 0 : AtSymlinkNoFollow, StatxType, buf) != 0) return null;
            // struct statx: stx_mode is the 16 bits at byte 28 on every architecture.
            return BitConverter.ToUInt16(buf, 28);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return File.Exists(path) ? Regular : System.IO.Directory.Exists(path) ? Directory : null;
        }
    }
}
