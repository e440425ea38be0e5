using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>One promoted game of the cross-promotion banner: its store id and four pictures.</summary>
public sealed class BannerData
{
    public string gamelink = "";
    public Sprite? gamebg, Image1, Image2, Image3;
}

/// <summary>One promoted game of the cross-promotion native picture.</summary>
public sealed class NativeData
{
    public string gamelink = "";
    public Sprite? ads_sprite;
}

/// <summary>One picture of a stand-alone rotator and the whole link it opens.</summary>
public struct CPAdInfo
{
    public Sprite? cpImg;
    public string linkgame;
}

/// <summary>Store links of promoted games: the store's details address with the game's id as its query value.</summary>
public static class StoreLink
{
    /// <summary>Builds the link; null when the prefix is not a secure store address or the id is empty.</summary>
    public static string? For(string? prefix, string? id)
    {
        if (string.IsNullOrWhiteSpace(id) || prefix == null) return null;
        if (!prefix.StartsWith("https://", StringComparison.OrdinalIgnoreCase) || !prefix.EndsWith("?id=", StringComparison.Ordinal)) return null;
        // The id is a value, never more address: escaping keeps "&", "#" or "/" in it from changing where the link goes.
        return prefix + Uri.EscapeDataString(id.Trim());
    }

    public static void Open(string? prefix, string? id)
    {
        var link = For(prefix, id);
        if (link == null) { Platform.Log("store link not opened: the store address or the game id is not usable"); return; }
        Platform.OpenUrl(link);
    }

    /// <summary>The id a build carries until the game has a store page of its own.</summary>
    public const string PlaceholderId = "YOUR_ID";

    /// <summary>
    /// The game's own store page, or null when this build has none: the placeholder id, or a store address on a
    /// name kept for examples and tests, is never handed to a player.
    /// </summary>
    public static string? GamePage(string? prefix, string? id)
    {
        if (id == null || id.Trim() == PlaceholderId) return null;
        var link = For(prefix, id);
        if (link == null || !Uri.TryCreate(link, UriKind.Absolute, out var uri)) return null;
        var host = uri.IdnHost.ToLowerInvariant();
        foreach (var reserved in ReservedNames)
            if (host == reserved || host.EndsWith("." + reserved, StringComparison.Ordinal)) return null;
        return link;
    }

    static readonly string[] ReservedNames = { "example", "example.com", "example.net", "example.org", "test", "invalid", "localhost" };
}
