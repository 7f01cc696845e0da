namespace Gownery.Engine.Raylib;

/// <summary>Where the window backend reports problems; the app points it at its log file.</summary>
public static class BackendLog
{
    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    internal static void Write(string message) => Sink("[window] " + message);
}
