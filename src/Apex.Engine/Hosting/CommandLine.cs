/*
 * Turns an argument array into option values checked against a table the caller supplies, and
 * builds the help text from such a table. Instances come only from Parse, which throws
 * CommandLineException at the first argument it refuses, so a caller never holds a half-read line.
 * Values stay text until GetFloat or GetInt reads them, so a malformed number surfaces at that
 * read and not in Parse.
 */
using System.Globalization;
using System.Text;

namespace Apex.Engine;

/// <summary>One command-line option: "--name" alone (a flag) or "--name VALUE"; repeatable ones keep every value.</summary>
public sealed record OptionDefinition(string Name, string? ValueName, string Help, bool Repeatable = false);

/// <summary>Options parsed from a command line against a table of known options.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Keyed by option name without the dashes. Parse adds a value to each list it creates, which
    /// lets Get take the first element unchecked.
    /// </summary>
    readonly Dictionary<string, List<string>> values = [];

    CommandLine() { }

    public static CommandLine Parse(IReadOnlyList<OptionDefinition> definitions, string[] args)
    {
        var line = new CommandLine();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // The whole argument must match, case included, so "--name=5" or a bare word is
            // refused.
            var option = definitions.FirstOrDefault(s => "--" + s.Name == arg)
                ?? throw new CommandLineException($"unknown option '{arg}'", showUsage: true);
            // A flag stores this empty text, so Get tells a given flag ("") from an absent one
            // (null).
            string value = "";
            if (option.ValueName is not null)
            {
                if (i + 1 >= args.Length) throw new CommandLineException($"'{arg}' needs {option.ValueName}", showUsage: true);
                // Taken as it stands, even with leading dashes, so "--x -5" yields "-5"; the
                // increment keeps the loop from reading it as an option.
                value = args[++i];
            }
            if (!line.values.TryGetValue(option.Name, out var list)) line.values[option.Name] = list = [];
            if (list.Count > 0 && !option.Repeatable) throw new CommandLineException($"'{arg}' is given twice", showUsage: true);
            list.Add(value);
        }
        return line;
    }

    public bool Has(string name) => values.ContainsKey(name);

    public string? Get(string name) => values.TryGetValue(name, out var list) ? list[0] : null;

    public IReadOnlyList<string> All(string name) => values.TryGetValue(name, out var list) ? list : [];

    public float? GetFloat(string name)
    {
        var text = Get(name);
        if (text is null) return null;
        // The invariant culture reads "1.5" alike under every locale; the finite check turns away
        // "NaN" and infinities.
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new CommandLineException($"'--{name}' wants a number, not '{text}'");
    }

    public int? GetInt(string name)
    {
        var text = Get(name);
        if (text is null) return null;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new CommandLineException($"'--{name}' wants a whole number, not '{text}'");
    }

    public static string Usage(string program, IReadOnlyList<OptionDefinition> definitions)
    {
        var text = new StringBuilder($"usage: {program} [options]\n\noptions:\n");
        foreach (var s in definitions)
        {
            var left = s.ValueName is null ? "--" + s.Name : $"--{s.Name} {s.ValueName}";
            // Pads the option to 28 characters so the help texts line up.
            text.Append(CultureInfo.InvariantCulture, $"  {left,-28}{s.Help}\n");
        }
        return text.ToString();
    }
}

/// <summary>A command line the program refuses; <see cref="ShowUsage"/> when the options themselves are wrong, not a value.</summary>
public sealed class CommandLineException(string message, bool showUsage = false) : Exception(message)
{
    public bool ShowUsage { get; } = showUsage;
}
