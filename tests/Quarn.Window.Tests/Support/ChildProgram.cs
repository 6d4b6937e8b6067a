namespace Quarn.Window.Tests.Support;

/// <summary>
/// The entry point of this test assembly when it runs as a window child (<see cref="WindowChild"/>):
/// the window is opened there, never in the test host.
/// </summary>
public static class ChildProgram
{
    public const string WindowUp = "window child: window up";

    /// <summary>The exit code of a child that found no usable display; its output says why.</summary>
    public const int ExitNoWindow = 3;

    public static int Main(string[] args) => args switch
    {
        ["session", string folder] => WindowSession.Run(folder),

        // Stand-ins for the launcher's tests: a child that dies by a signal until its nth start.
        ["killed-until", string counter, string n] => KilledUntil(counter, int.Parse(n, System.Globalization.CultureInfo.InvariantCulture)),
        ["killed-after-up"] => KilledAfterUp(),
        ["exit", string code] => int.Parse(code, System.Globalization.CultureInfo.InvariantCulture),
        _ => 2,
    };

    private static int KilledUntil(string counter, int n)
    {
        int starts = (File.Exists(counter) ? int.Parse(File.ReadAllText(counter), System.Globalization.CultureInfo.InvariantCulture) : 0) + 1;
        File.WriteAllText(counter, starts.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (starts < n)
        {
            System.Diagnostics.Process.GetCurrentProcess().Kill();
        }

        Console.WriteLine(WindowUp);
        return 0;
    }

    private static int KilledAfterUp()
    {
        Console.WriteLine(WindowUp);
        Console.Out.Flush();
        System.Diagnostics.Process.GetCurrentProcess().Kill();
        return 0;
    }
}
