using Apex.Tests.Storage;

namespace Apex.Tests.Desktop;

/// <summary>
/// The real game refuses a command line that could never do what it asks: status 2 and one line, before any
/// window (the children have no display, so getting past the checks would end in status 1 instead).
/// </summary>
public sealed class CommandLineRefusalTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task Each_bad_argument_is_refused_with_status_2_and_one_clear_line()
    {
        var file = folder.File("taken.txt");
        File.WriteAllText(file, "not a folder");
        var script = folder.File("drive.txt");
        File.WriteAllText(script, "0.5 \u001b[2J" + new string('x', 200) + " 1\n");
        var missing = folder.File("missing");
        (string[] Arguments, string Line)[] cases =
        [
            (["--data-dir", ""], "'--data-dir' wants a folder, not an empty value"),
            (["--data-dir", file], $"'--data-dir' names a file, not a folder: '{file}'"),
            (["--quit-after", "0"], "'--quit-after' wants a time above 0 seconds, not '0'"),
            (["--quit-after", "-3"], "'--quit-after' wants a time above 0 seconds, not '-3'"),
            (["--quit-after", "NaN"], "'--quit-after' wants a number, not 'NaN'"),
            (["--screenshot", "NaN:" + folder.File("a.png")], "'--screenshot' wants a time of 0 seconds or more, not 'NaN'"),
            (["--screenshot", "Infinity:" + folder.File("a.png")], "'--screenshot' wants a time of 0 seconds or more, not 'Infinity'"),
            (["--quit-after", "2", "--screenshot", "3:" + folder.File("a.png")], "'--screenshot' at 3 s comes after '--quit-after 2' and would never be taken"),
            (["--screenshot", "1:" + Path.Combine(missing, "a.png")], $"'--screenshot' writes into '{missing}', which does not exist"),
            (["--screenshot", "1:" + folder.Path], $"'--screenshot' names a folder, not a file: '{folder.Path}'"),
            (["--headless", "--level", "1", "--race-report", Path.Combine(missing, "r.json")], $"'--race-report' writes into '{missing}', which does not exist"),
            (["--headless", "--level", "1", "--race-report", folder.Path], $"'--race-report' names a folder, not a file: '{folder.Path}'"),
            (["--input-script", script], $"input script {script}:1: unknown verb '?[2J{new string('x', 76)}...'"),
        ];

        var runs = await Task.WhenAll(cases.Select(c => Run(c.Arguments)));

        for (var i = 0; i < cases.Length; i++)
        {
            var (status, errors) = runs[i];
            Assert.True(status == 2 && errors == $"apex-moto: {cases[i].Line}\n",
                $"{string.Join(' ', cases[i].Arguments)}: status {status}, said:\n{errors}");
        }
        // Nothing was made where the arguments pointed, and no store was opened anywhere.
        Assert.False(Directory.Exists(missing));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.db", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task The_edges_of_what_is_refused_still_run()
    {
        // A screenshot at the moment of the quit is taken (headless runs warn and take none), and a short run is fine.
        var (status, errors) = await Run(["--headless", "--data-dir", folder.File("data"), "--quit-after", "0.5", "--screenshot", "0.5:" + folder.File("a.png")]);
        Assert.True(status == 0, errors);
        Assert.True(File.Exists(folder.File(Path.Combine("data", "settings.db"))));
    }

    async Task<(int? Status, string Errors)> Run(string[] arguments)
    {
        using var game = GameProcess.Start(folder.Path, arguments);
        var status = await game.ExitAsync(TimeSpan.FromSeconds(60));
        return (status, game.Errors);
    }
}
