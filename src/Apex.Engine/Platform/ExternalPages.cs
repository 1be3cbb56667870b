namespace Apex.Engine;

/// <summary>The host's way of opening a web or store address in the player's browser, plugged in with <see cref="Runtime.AddSystem"/>.</summary>
public interface IUrlOpener : IRuntimeSystem
{
    /// <summary>Opens an absolute http or https address, already checked.</summary>
    void Open(Uri address);
}

/// <summary>Opens pages outside the game. Only absolute http and https addresses pass, so an address can never name a file or a program.</summary>
public static class ExternalPages
{
    /// <summary>Opens the address through the host's opener; false (with an error line) when it is not a web address or no opener is installed.</summary>
    public static bool Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error($"'{address}' is not a web address; it was not opened");
            return false;
        }
        var opener = Runtime.GetSystem<IUrlOpener>();
        if (opener is null)
        {
            Log.Warning($"This host cannot open pages; {uri.AbsoluteUri} was not opened");
            return false;
        }
        opener.Open(uri);
        return true;
    }
}
