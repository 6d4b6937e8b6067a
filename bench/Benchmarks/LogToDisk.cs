using Serilog.Core;
using VelmorBase;

namespace Benchmarks;

/// <summary>
/// Logs lines through a logger made for them and closed after them, so that every line is on disk
/// when a batch returns: the facade through a log writer of its own, Serilog through a new logger.
/// Each side appends to one file, whose lines are checked against the lines logged.
/// </summary>
internal sealed class LogToDisk
{
    public const string Text = "player 1024 entered the map with 3 items";

    private const string FacadeRun = "facade";
    private const string SerilogFile = "serilog.txt";

    private readonly string _folder = LogBenchSupport.NewFolder("to-disk");
    private long _facadeLines;
    private long _serilogLines;

    public string FacadeFile => Path.Combine(_folder, FacadeRun + LogDefine.DefaultLogFileName + ".txt");

    public void Facade(int threads, int linesPerThread)
    {
        var writer = new LogWriter(_folder, FacadeRun);
        writer.Start();
        var listener = new LoggerListener(writer);
        listener.Start();
        OnThreads(threads, () =>
        {
            for (int i = 0; i < linesPerThread; i++)
            {
                VLogger.Log(Text);
            }
        });
        listener.Stop();

        // Stopping ends the writer's pause and writes every pending line.
        writer.Stop();
        _facadeLines += (long)threads * linesPerThread;
    }

    public void Serilog(int threads, int linesPerThread)
    {
        Logger logger = LogBenchSupport.NewSerilog(Path.Combine(_folder, SerilogFile));
        OnThreads(threads, () =>
        {
            for (int i = 0; i < linesPerThread; i++)
            {
                logger.Information(Text);
            }
        });

        // Disposing drains the asynchronous queue and flushes the file.
        logger.Dispose();
        _serilogLines += (long)threads * linesPerThread;
    }

    /// <summary>Fails when a side's file does not hold exactly the lines it was given, then starts both files anew.</summary>
    /// <exception cref="InvalidOperationException">A line is missing, extra or not the one logged.</exception>
    public void CheckAndClear()
    {
        Require("facade", FacadeFile, _facadeLines);
        Require("Serilog", Path.Combine(_folder, SerilogFile), _serilogLines);
        _facadeLines = 0;
        _serilogLines = 0;
    }

    public void Remove() => LogBenchSupport.Remove(_folder);

    private static void OnThreads(int threads, Action body)
    {
        if (threads == 1)
        {
            body();
            return;
        }

        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, _ => body());
    }

    private static void Require(string side, string file, long expected)
    {
        long lines = 0;
        if (File.Exists(file))
        {
            foreach (string line in File.ReadLines(file))
            {
                if (!line.Contains(Text, StringComparison.Ordinal))
                {
                    throw new InvalidOperationException($"The {side} wrote a line that was not logged: \"{line}\".");
                }

                lines++;
            }

            File.Delete(file);
        }

        if (lines != expected)
        {
            throw new InvalidOperationException($"The {side} has {lines} lines on disk of the {expected} logged.");
        }
    }
}
