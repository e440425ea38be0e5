namespace Trellovan.Engine;

/// <summary>Game-facing verbs of the preferences store of the running world.</summary>
public static class Preferences
{
    static PrefsStore S => World.Current.Prefs;
    public static int GetInt(string key) => S.GetInt(key);
    public static int GetInt(string key, int absent) => S.GetInt(key, absent);
    public static string GetString(string key, string absent = "") => S.GetString(key, absent);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    /// <summary>False while progress lives in memory only (a write failed, or the file is left alone this run).</summary>
    public static bool Saving => S.Saving;
    /// <summary>True when this run leaves an unreadable file as it found it and never saves.</summary>
    public static bool LeftAlone => S.LeftAlone;
}
