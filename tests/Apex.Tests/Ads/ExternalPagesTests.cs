/*
 * Checks which addresses ExternalPages passes on to the registered IUrlOpener and what it logs
 * when it refuses. RecordingOpener takes the place of a real browser and keeps the addresses for
 * the assertions.
 */
using Apex.Engine;

namespace Apex.Tests.Ads;

/// <summary>Notes the addresses it was asked to open.</summary>
sealed class RecordingOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = [];

    public void Open(Uri address) => Opened.Add(address);
}

public sealed class ExternalPagesTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("")]
    public void Only_web_addresses_reach_the_opener(string address)
    {
        new HeadlessHost();
        var opener = new RecordingOpener();
        Runtime.AddSystem(opener);
        using var log = Log.Record();

        Assert.False(ExternalPages.Open(address));
        Assert.Empty(opener.Opened);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);

        // The same opener then accepts an https address, with its space escaped as %20.
        Assert.True(ExternalPages.Open("https://store.example/apps?id=a b"));
        Assert.Equal("https://store.example/apps?id=a%20b", Assert.Single(opener.Opened).AbsoluteUri);
    }

    [Fact]
    public void A_host_without_an_opener_says_so()
    {
        // A new host starts without an opener, so even a valid address returns false with a
        // warning.
        new HeadlessHost();
        using var log = Log.Record();
        Assert.False(ExternalPages.Open("https://store.example/"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
    }
}
