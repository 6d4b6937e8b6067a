using System.Collections;
using System.Globalization;

namespace Quarn.Tests.Support;

/// <summary>A list of "what@frame" entries, the frame taken from the engine clock.</summary>
public sealed class Journal
{
    private readonly List<string> _entries = [];

    public IReadOnlyList<string> Entries => _entries;

    public void Add(string what) =>
        _entries.Add(what + "@" + EngineTime.FrameCount.ToString(CultureInfo.InvariantCulture));

    public void Clear() => _entries.Clear();

    /// <summary>A routine that writes <paramref name="what"/> in every step, for ever.</summary>
    public IEnumerator EveryFrame(string what)
    {
        while (true)
        {
            Add(what);
            yield return null;
        }
    }
}
