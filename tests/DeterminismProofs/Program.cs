using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;
using Fundation_Core.Tests.Encrypt;
using Fundation_Core.Tests.Physics;
using VelmorBase;
using VelmorBase.Tests.Zip;

namespace DeterminismProofs;

/// <summary>
/// Checks, bit for bit, what must come out the same on every processor: every row of the
/// deterministic-math table, the cipher vectors and the LZF streams. A plain program rather than a
/// test run, so that it runs where a test host does not, such as an emulated arm64 process. Prints
/// one line per table and a closing "N passed, N failed" line; exits 1 when a row fails or none ran.
/// With "write-table FILE" it writes the deterministic-math table instead, from this build.
/// </summary>
public static class Program
{
    private const int ShownFailures = 10;

    public static int Main(string[] args)
    {
        if (args is ["write-table", string target])
        {
            WriteTable(target);
            return 0;
        }

        if (args.Length != 0)
        {
            Console.Error.WriteLine("usage: DeterminismProofs                    check every table bit for bit");
            Console.Error.WriteLine("       DeterminismProofs write-table FILE   write the deterministic-math table from this build");
            return 2;
        }

        string data = Path.Combine(AppContext.BaseDirectory, "Data");
        // The vector widths tell which of the cipher's wide paths the vectors went through here.
        Console.WriteLine($"determinism proofs on {RuntimeInformation.ProcessArchitecture}, {RuntimeInformation.OSDescription}, "
            + $"vectors 128-bit {Vector128.IsHardwareAccelerated}, 256-bit {Vector256.IsHardwareAccelerated}");
        var tally = new Tally();
        MathTable(Path.Combine(data, DeterminismCases.TableFile), tally);
        Ciphers(Path.Combine(data, CipherVectors.File), tally);
        Lzf(Path.Combine(data, LzfVectors.File), tally);
        Console.WriteLine($"{tally.Passed} passed, {tally.Failed} failed");
        return tally.Failed == 0 && tally.Passed > 0 ? 0 : 1;
    }

    // The same seeded inputs every time, so a table written again differs only where results changed.
    private static void WriteTable(string target)
    {
        var text = new StringBuilder();
        text.Append("# name inputs = outputs; hexadecimal IEEE 754 bit patterns, NaN for any NaN\n");
        for (int i = 0; i < DeterminismCases.All.Count; i++)
        {
            DeterminismCase c = DeterminismCases.All[i];
            var source = new InputSource(0x5EED0000UL + (ulong)i);
            for (int n = 0; n < c.Count; n++)
            {
                source.Index = n;
                ulong[] inputs = c.NextInput(source);
                text.Append(c.Name).Append(' ').Append(DeterminismCases.FormatInputs(c, inputs))
                    .Append(" = ").Append(c.Evaluate(inputs)).Append('\n');
            }
        }

        File.WriteAllText(target, text.ToString());
        Console.WriteLine($"wrote {target}");
    }

    private static void MathTable(string path, Tally tally)
    {
        var table = DeterminismCases.LoadTable(path);
        var checks = tally.Start("deterministic math");
        foreach (DeterminismCase c in DeterminismCases.All)
        {
            if (!table.TryGetValue(c.Name, out var rows))
            {
                checks.Fail($"{c.Name}: no rows in the table");
                continue;
            }

            foreach ((string inputs, string outputs) in rows)
            {
                string Actual() => c.Evaluate(DeterminismCases.ParseInputs(inputs));
                checks.Check($"{c.Name} {inputs}", () => Actual() == outputs, () => $"expected {outputs}, got {Actual()}");
            }
        }

        foreach (string name in table.Keys.Where(k => DeterminismCases.All.All(c => c.Name != k)))
        {
            checks.Fail($"{name}: rows for a function no longer known");
        }

        checks.End();
    }

    private static void Ciphers(string path, Tally tally)
    {
        var checks = tally.Start("cipher vectors");
        foreach (CipherVector v in CipherVectors.Load(path))
        {
            checks.Check($"{v}, enciphered", () => CipherVectors.Encrypt(v).AsSpan().SequenceEqual(v.Expected));
            checks.Check($"{v}, deciphered", () => CipherVectors.Decrypt(v).AsSpan().SequenceEqual(v.Plain));
        }

        checks.End();
    }

    private static void Lzf(string path, Tally tally)
    {
        var checks = tally.Start("LZF streams");
        foreach (LzfVector v in LzfVectors.Load(path))
        {
            checks.Check($"{v}, compressed", () => CLZF2.Compress(v.Input).AsSpan().SequenceEqual(v.Stream));
            checks.Check($"{v}, own stream decompressed", () => CLZF2.Decompress(v.Stream).AsSpan().SequenceEqual(v.Input));
            checks.Check($"{v}, C library's stream decompressed", () => CLZF2.Decompress(v.CStream).AsSpan().SequenceEqual(v.Input));
        }

        checks.End();
    }

    private sealed class Tally
    {
        public int Passed { get; set; }

        public int Failed { get; set; }

        public Checks Start(string name) => new(this, name);
    }

    private sealed class Checks(Tally tally, string name)
    {
        private int _passed;
        private int _failed;

        /// Counts one check; a failure is shown with its label and, when given, what came out instead.
        public void Check(string label, Func<bool> holds, Func<string>? detail = null)
        {
            try
            {
                if (holds())
                {
                    _passed++;
                    return;
                }

                Fail(detail is null ? label + ": bytes differ" : label + ": " + detail());
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Fail($"{label}: {e.GetType().Name}: {e.Message}");
            }
        }

        public void Fail(string text)
        {
            if (_failed < ShownFailures)
            {
                Console.WriteLine($"  FAILED {name}: {text}");
            }

            _failed++;
        }

        public void End()
        {
            Console.WriteLine($"  {name}: {_passed} checks right, {_failed} wrong");
            tally.Passed += _passed;
            tally.Failed += _failed;
        }
    }
}
