using System.Runtime.InteropServices;

namespace Croptown.App;

/// <summary>
/// Whether someone sees what the program writes. The Windows build is a windowed program with no console of
/// its own: started from a terminal it attaches to that terminal's console, so the log and --help still show.
/// </summary>
internal static class Terminal
{
    /// <summary>True when standard error reaches a terminal (or, on Windows, a console or a file someone redirected it to).</summary>
    public static bool Present { get; private set; }

    /// <summary>Call first, before anything writes to the console: on Windows the console's streams are bound then.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows())
        {
            Present = !Console.IsErrorRedirected;
            return;
        }
        // Output redirected to a file or a pipe comes as a handle already; only a bare start lacks one.
        nint error = GetStdHandle(StandardError);
        Present = (error != 0 && error != -1) || AttachConsole(ParentProcess);
    }

    private const int ParentProcess = -1;
    private const int StandardError = -12;

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int which);
}
