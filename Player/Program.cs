using System.Runtime.InteropServices;

namespace Player;

public static class Program
{
    public static int Main(string[] args)
    {
        PlayerOptions? options = PlayerOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine("Player: " + error);
            Console.Error.WriteLine("Run with --help to see the options.");
            return PlayerHost.ExitUsage;
        }

        if (options.Help)
        {
            Console.WriteLine(PlayerOptions.Usage);
            return PlayerHost.ExitOk;
        }

        StartWarmUp.Begin();

        // Ctrl+C and a termination request end the loop after the current frame, so the engine
        // shuts down normally and the key-value store is saved.
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        using PosixSignalRegistration term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
        {
            ctx.Cancel = true;
            stop.Cancel();
        });

        try
        {
            return PlayerHost.Run(options, stop.Token, Console.Error);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Player: stopped by an error: " + e);
            return PlayerHost.ExitFailure;
        }
    }
}
