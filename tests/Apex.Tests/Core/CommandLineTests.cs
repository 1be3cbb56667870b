/*
 * Checks how command-line arguments are read against a small table of options, and that bad input
 * ends in a CommandLineException.
 */
using Apex.Engine;

namespace Apex.Tests.Core;

public class CommandLineTests
{
    /// <summary>
    /// A null second value makes an option a plain flag; the others take the next argument as their
    /// value.
    /// </summary>
    static readonly OptionDefinition[] Table =
    [
        new("headless", null, "no window"),
        new("quit-after", "SECONDS", "quit"),
        new("screenshot", "SECONDS:PATH", "shot", Repeatable: true),
    ];

    [Fact]
    public void Flags_values_and_repeated_options_are_read()
    {
        var line = CommandLine.Parse(Table, ["--headless", "--quit-after", "2.5", "--screenshot", "1:a.png", "--screenshot", "2:b.png"]);
        Assert.True(line.Has("headless"));
        Assert.Equal(2.5f, line.GetFloat("quit-after"));
        Assert.Equal(["1:a.png", "2:b.png"], line.All("screenshot"));
        Assert.Null(line.GetInt("missing"));
    }

    /// <summary>
    /// In turn: an option not in the table, a missing value, and a repeat of an option not marked
    /// Repeatable.
    /// </summary>
    [Theory]
    [InlineData("--fly")]
    [InlineData("--quit-after")]
    [InlineData("--headless", "--headless")]
    public void Bad_command_lines_are_refused(params string[] args) =>
        Assert.Throws<CommandLineException>(() => CommandLine.Parse(Table, args));

    [Fact]
    public void A_number_option_with_text_is_refused()
    {
        // Parse keeps the value as text and must succeed here; the failure comes only when a
        // number is asked for.
        var line = CommandLine.Parse(Table, ["--quit-after", "soon"]);
        Assert.Throws<CommandLineException>(() => line.GetFloat("quit-after"));
    }
}
