using Apex.Engine;
using Raylib_cs;

namespace Apex.Desktop;

/// <summary>Chooses the input device of a run: the window's own devices, or the script of `--input-script`.</summary>
static class DesktopInput
{
    /// <summary>Set from the command line before any host starts.</summary>
    public static InputScript? Script { get; set; }

    /// <summary>Reads the script file; an unreadable file is a command-line mistake, a malformed line an <see cref="InputScriptException"/>.</summary>
    public static InputScript Load(string path)
    {
        try
        {
            return InputScript.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"cannot read the input script '{path}': {e.Message}");
        }
    }

    public static void Install(bool windowed)
    {
        IInputDevice device = Script is { } script ? new ScriptedInputDevice(script) : new RaylibInputDevice();
        if (windowed) Engine.Input.Install(new WindowInput(device));
        else if (Script is not null) Engine.Input.Install(device);
    }

    /// <summary>Keeps the screen size current before the device is read, so pointer positions flip correctly.</summary>
    sealed class WindowInput(IInputDevice inner) : IInputDevice
    {
        public void Poll(DeviceState state)
        {
            Screen.Width = Raylib.GetScreenWidth();
            Screen.Height = Raylib.GetScreenHeight();
            inner.Poll(state);
        }
    }
}
