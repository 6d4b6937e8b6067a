/*
 * Starts the tool as a child process, feeds it bytes on standard input and collects standard
 * output. Availability is found by running its version command through the same path as the
 * encryption calls.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Fundation_Core.Tests.Support;

/// <summary>Runs the openssl command-line tool as an independent implementation; tests skip when it is missing.</summary>
public static class Openssl
{
    /// <summary>
    /// Lazy runs the probe on first use and keeps the answer, so the tool is not started again for
    /// each check.
    /// </summary>
    private static readonly Lazy<bool> s_available = new(() => TryRun(["version"], [], out _));

    public static bool IsAvailable => s_available.Value;

    /// <summary>Pipes <paramref name="input"/> through "openssl enc" with the given arguments; false when the tool fails.</summary>
    public static bool TryEnc(IEnumerable<string> arguments, byte[] input, out byte[] output) =>
        TryRun(["enc", .. arguments], input, out output);

    private static bool TryRun(IEnumerable<string> arguments, byte[] input, out byte[] output)
    {
        output = [];
        ProcessStartInfo info = new("openssl")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        try
        {
            using Process process = Process.Start(info)!;
            // Both output pipes are drained while input is written; otherwise a full pipe could
            // block the child and, in turn, the write below.
            Task<string> errors = process.StandardError.ReadToEndAsync();
            using MemoryStream captured = new();
            Task copy = process.StandardOutput.BaseStream.CopyToAsync(captured);
            process.StandardInput.BaseStream.Write(input);
            // Closing standard input signals end of data, without which a tool that reads to the
            // end would keep waiting.
            process.StandardInput.Close();
            copy.Wait(TimeSpan.FromSeconds(60));
            errors.Wait(TimeSpan.FromSeconds(60));
            if (!process.WaitForExit(TimeSpan.FromSeconds(60)) || process.ExitCode != 0)
            {
                return false;
            }

            output = captured.ToArray();
            return true;
        }
        catch (Win32Exception)
        {
            // Process.Start throws this when the executable cannot be found or started.
            return false;
        }
    }
}
