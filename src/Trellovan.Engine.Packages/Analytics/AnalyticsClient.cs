using System.Text.Json;

namespace Trellovan.Engine.Packages.Analytics;

/// <summary>
/// The analytics client: each named event becomes one JSON line {utc, session, name} in analytics.jsonl
/// in the data folder. Fire and forget: a failing write changes nothing in the game.
/// </summary>
public sealed class AnalyticsClient
{
    public const string FileName = "analytics.jsonl";
    public readonly string Session = Guid.NewGuid().ToString("N")[..12];
    public readonly List<string> Sent = new();
    bool warned;

    public void CustomEvent(string name)
    {
        var w = World.Current;
        Sent.Add(name);
        if (w.DataDir == null) return;
        try
        {
            var line = JsonSerializer.Serialize(new { utc = w.Host.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ"), session = Session, name });
            var path = Path.Combine(w.DataDir, FileName);
            RotatingFile.RotateIfOver(path);
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warned) { warned = true; w.Log.Write("analytics events cannot be written: " + e.Message); }
        }
    }
}

/// <summary>Game-facing entry of the analytics client of the running boot.</summary>
public static class Analytics
{
    public static void CustomEvent(string name) => World.Current.Service<AnalyticsClient>().CustomEvent(name);
}
