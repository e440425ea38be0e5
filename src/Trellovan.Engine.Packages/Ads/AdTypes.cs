using System.Globalization;

namespace Trellovan.Engine.Packages.Ads;

/// <summary>Where a banner sits on the screen; the numbers are the ones scene data uses.</summary>
public enum AdPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }

public static class AdPositions
{
    /// <summary>The layout anchor of a banner position.</summary>
    public static Anchor ToAnchor(this AdPosition p) => p switch
    {
        AdPosition.Top => Anchor.Top,
        AdPosition.Bottom => Anchor.Bottom,
        AdPosition.TopLeft => Anchor.TopLeft,
        AdPosition.TopRight => Anchor.TopRight,
        AdPosition.BottomLeft => Anchor.BottomLeft,
        AdPosition.BottomRight => Anchor.BottomRight,
        _ => Anchor.Center,
    };
}

/// <summary>A banner's size in density-independent units.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
}

/// <summary>Why a load or a show did not happen.</summary>
public sealed class AdError
{
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3, NotReady = 4, AlreadyShown = 5;
    public int Code { get; }
    public string Message { get; }
    public AdError(int code, string message) { Code = code; Message = message; }
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Code: {Code}, Message: {Message}");
}

/// <summary>What an impression earned, in millionths of the currency.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value);

/// <summary>What a watched rewarded video grants, as the network describes it.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>Handed to the initialisation callback; the house network has one adapter.</summary>
public sealed class InitializationStatus
{
    public IReadOnlyDictionary<string, bool> Adapters { get; }
    internal InitializationStatus(bool ready) { Adapters = new Dictionary<string, bool> { ["house"] = ready }; }
}

/// <summary>An ad request. The house network serves every request alike; the builder keeps the usual shape.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; }
    public IReadOnlyDictionary<string, string> Extras { get; }
    AdRequest(List<string> keywords, Dictionary<string, string> extras) { Keywords = keywords; Extras = extras; }

    public sealed class Builder
    {
        readonly List<string> keywords = new();
        readonly Dictionary<string, string> extras = new();
        public Builder AddKeyword(string k) { keywords.Add(k); return this; }
        public Builder AddExtra(string key, string value) { extras[key] = value; return this; }
        public AdRequest Build() => new(new List<string>(keywords), new Dictionary<string, string>(extras));
    }
}
