using Quarn.Tests.Support;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Quarn.Window.Tests.Support;

/// <summary>
/// The test run's one window session: a child process (<see cref="WindowSession"/>) opens the
/// window, draws the scenes and writes what it saw; the tests check its files here.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Dictionary<string, string> _facts = new(StringComparer.Ordinal);

    public WindowFixture(IMessageSink diagnostics)
    {
        Result = WindowChild.Run(
            typeof(WindowFixture).Assembly.Location,
            ["session", _folder.Path],
            ChildProgram.WindowUp,
            line => diagnostics.OnMessage(new DiagnosticMessage(line)));
        string facts = _folder.File(WindowSession.FactsFile);
        if (Result.ExitCode == 0 && File.Exists(facts))
        {
            foreach (string line in File.ReadAllLines(facts))
            {
                int eq = line.IndexOf('=', StringComparison.Ordinal);
                _facts[line[..eq]] = line[(eq + 1)..];
            }
        }
    }

    public WindowChildResult Result { get; }

    /// <summary>What the session saw for <paramref name="name"/>; skips the test when no window could be opened here.</summary>
    public string Fact(string name)
    {
        Require();
        Assert.True(_facts.TryGetValue(name, out string? value), $"the window session wrote no '{name}':\n{Result.Describe()}");
        return value!;
    }

    /// <summary>The scene the session saved as <paramref name="file"/>, after checking its capture was saved.</summary>
    public PngImage Image(string file, string fact)
    {
        Assert.Equal("saved True", Fact(fact));
        return PngImage.Read(_folder.File(file));
    }

    public void Dispose() => _folder.Dispose();

    private void Require()
    {
        if (Result.ExitCode == ChildProgram.ExitNoWindow)
        {
            Skip.If(true, Result.Output.Trim());
        }

        Assert.True(Result.ExitCode == 0, $"the window session failed:\n{Result.Describe()}");
    }
}
