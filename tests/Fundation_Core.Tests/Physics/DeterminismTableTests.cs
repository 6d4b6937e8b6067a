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

        // Mismatches are collected rather than asserted one at a time, so a failure shows up to
        // ten differing rows together.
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
        // Catches rows left behind by a renamed or removed case; the theory above catches the
        // reverse, a case without rows.
        var known = DeterminismCases.All.Select(c => c.Name).ToHashSet();

        Assert.DoesNotContain(Table.Value.Keys, k => !known.Contains(k));
    }
}
