using System.Reflection;

namespace Talvix;

/// <summary>
/// The runtime's registry of loaded assemblies, in load order, with unloaded marks, a generation
/// counter and the snapshot of all loaded assemblies handed out for enumeration.
/// </summary>
/// <remarks>
/// A mark frees nothing: a marked assembly's code and objects stay usable and it is still found
/// by name; it only leaves <see cref="GetLoadedAssemblies"/>. All members are thread-safe.
/// </remarks>
public sealed class LoadedAssemblyRegistry
{
    private readonly Lock _assembliesLock = new();
    private readonly List<LoadedAssemblyEntry> _entries = [];
    private uint _generation;
    private uint _snapshotGeneration;
    private Assembly[] _snapshot = [];

    /// <summary>
    /// The generation counter: starts at 0 and rises by 1 for each registration and for each
    /// unload call that marked at least one assembly (wrapping at 2^32).
    /// </summary>
    public uint Generation
    {
        get
        {
            lock (_assembliesLock)
            {
                return _generation;
            }
        }
    }

    /// <summary>Every registered entry in load order, marked ones included.</summary>
    public IReadOnlyList<LoadedAssemblyEntry> Entries
    {
        get
        {
            lock (_assembliesLock)
            {
                return [.. _entries];
            }
        }
    }

    /// <summary>
    /// All loaded assemblies in load order without the marked ones: a snapshot rebuilt only when
    /// the generation counter moved since it was last built.
    /// </summary>
    public IReadOnlyList<Assembly> GetLoadedAssemblies()
    {
        lock (_assembliesLock)
        {
            if (_snapshotGeneration != _generation)
            {
                _snapshot = [.. _entries.Where(e => !e.IsUnloaded).Select(e => e.Assembly)];
                _snapshotGeneration = _generation;
            }

            return _snapshot;
        }
    }

    /// <summary>
    /// The most recently registered assembly whose simple name equals <paramref name="simpleName"/>
    /// (ignoring case, as the loader binds names), marked ones included; null when none has it.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="simpleName"/> is null.</exception>
    public Assembly? FindByName(string simpleName)
    {
        ArgumentNullException.ThrowIfNull(simpleName);
        lock (_assembliesLock)
        {
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                if (string.Equals(_entries[i].SimpleName, simpleName, StringComparison.OrdinalIgnoreCase))
                {
                    return _entries[i].Assembly;
                }
            }

            return null;
        }
    }

    /// <summary>True when this very assembly object is registered (marked or not).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="assembly"/> is null.</exception>
    public bool Contains(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (_assembliesLock)
        {
            return IndexOf(assembly) >= 0;
        }
    }

    internal LoadedAssemblyEntry Register(Assembly assembly, string? simpleName)
    {
        var entry = new LoadedAssemblyEntry(assembly, simpleName);
        lock (_assembliesLock)
        {
            _entries.Add(entry);
            _generation++;
        }

        return entry;
    }

    /// <summary>Marks this very assembly object (not another of its name) unloaded.</summary>
    /// <returns>True when it is registered; the counter then rises by 1, also for an entry marked before.</returns>
    internal bool MarkUnloaded(Assembly assembly)
    {
        lock (_assembliesLock)
        {
            int index = IndexOf(assembly);
            if (index < 0)
            {
                return false;
            }

            _entries[index].MarkUnloaded();
            _generation++;
            return true;
        }
    }

    /// <summary>Marks every entry whose UTF-8 simple name equals <paramref name="utf8Name"/> byte for byte.</summary>
    /// <returns>True when at least one matched; the counter then rises by 1, once.</returns>
    internal bool MarkUnloadedByName(ReadOnlySpan<byte> utf8Name)
    {
        lock (_assembliesLock)
        {
            bool any = false;
            foreach (LoadedAssemblyEntry entry in _entries)
            {
                if (entry.SimpleNameUtf8 is { } name && utf8Name.SequenceEqual(name))
                {
                    entry.MarkUnloaded();
                    any = true;
                }
            }

            if (any)
            {
                _generation++;
            }

            return any;
        }
    }

    /// <summary>
    /// Drops every entry, so that the registry no longer holds the assemblies, and returns them in
    /// load order; the counter rises by 1. The runtime itself never forgets a package: this is for
    /// benchmarks that load the packages again and again in one process and unload their contexts.
    /// </summary>
    internal IReadOnlyList<Assembly> RemoveAll()
    {
        lock (_assembliesLock)
        {
            Assembly[] removed = [.. _entries.Select(e => e.Assembly)];
            _entries.Clear();
            _snapshot = [];
            _generation++;
            return removed;
        }
    }

    private int IndexOf(Assembly assembly) => _entries.FindIndex(e => ReferenceEquals(e.Assembly, assembly));
}
