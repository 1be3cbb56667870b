namespace Apex.Engine;

/// <summary>The four advert formats of the simulated advertising service.</summary>
public enum AdFormat { Banner, Interstitial, Rewarded, AppOpen }

/// <summary>Where a banner sits on the window.</summary>
public enum AdPosition { Top, Bottom }

/// <summary>A banner's size in reference pixels of the screen canvas.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 by 50.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>One ad request. The simulation has nothing to target, so it carries only keywords for the log.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = [];
}

/// <summary>Why a load failed: a code and a text meant for the log.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int InvalidRequest = 1;
    public const int NoFill = 3;

    public string GetMessage() => Message;

    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>What the service says about the response that filled a load.</summary>
public sealed record ResponseInfo(string ResponseId, string AdUnitId)
{
    public override string ToString() => $"{{ ResponseId: {ResponseId}, AdUnitId: {AdUnitId}, Adapter: simulated }}";
}

/// <summary>The reward a rewarded advert grants once it has been watched to the end.</summary>
public sealed record Reward(string Type, double Amount);
