using System.Text;

namespace Fundation_Core.Tests.Physics;

public class DeterminismTableTests
{
    private static readonly Lazy<Dictionary<string, List<(string Inputs, string Outputs)>>> Table = new(
        () => DeterminismCases.LoadTable(Path.Combine(AppContext.BaseDirectory, "Physics", "Data", DeterminismCases.TableFile)));

    public static TheoryData<string> Names => new(DeterminismCases.All.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void Table_Function_ReproducesCommittedBits(string name)
    {
        DeterminismCase c = DeterminismCases.All.Single(x => x.Name == name);
        Assert.True(Table.Value.TryGetValue(name, out var rows), $"no rows for {name} in {DeterminismCases.TableFile}");

        var mismatches = new List<string>();
        foreach ((string inputs, string outputs) in rows)
        {
            string actual = c.Evaluate(DeterminismCases.ParseInputs(inputs));
            if (actual != outputs)
            {
                mismatches.Add($"{name} {inputs}: expected {outputs}, got {actual}");
            }
        }

        Assert.True(mismatches.Count == 0, string.Join(Environment.NewLine, mismatches.Take(10)));
    }

    [Fact]
    public void Table_EveryFunction_IsStillKnown()
    {
        var known = DeterminismCases.All.Select(c => c.Name).ToHashSet();

        Assert.DoesNotContain(Table.Value.Keys, k => !known.Contains(k));
    }

    // Writes the table again from the current implementation; run only on purpose, after the exact
    // examples pass, with PHYSICS_TABLE_OUT naming the file to write.
    [SkippableFact]
    public void Table_Regenerate_WritesFile()
    {
        string? target = Environment.GetEnvironmentVariable("PHYSICS_TABLE_OUT");
        Skip.If(string.IsNullOrEmpty(target), "set PHYSICS_TABLE_OUT to write the determinism table");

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

        File.WriteAllText(target!, text.ToString());
    }
}
