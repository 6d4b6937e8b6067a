using System.Reflection;
using Quarn;

namespace Scripts.Tests.Support;

/// <summary>One engine line as the launcher tests see it: the frame it was written in, its severity and its text.</summary>
public sealed record LogLine(int Frame, EngineLogType Type, string Text)
{
    public override string ToString() => Frame + " " + Type + " " + Text;
}

/// <summary>
/// A headless engine with the launcher's scene object carrying <see cref="EntryDll"/>, and every engine log
/// line recorded with its frame. Build the installed application first: packaging writes engine lines too.
/// </summary>
public sealed class LauncherRun : IDisposable
{
    public const float FrameStep = 1f / 60f;

    private static readonly FieldInfo s_gameLauncher =
        typeof(EntryDll).GetField("_gameLauncher", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly List<LogLine> _lines = [];

    public LauncherRun()
    {
        EngineLog.ConsoleWriter = null;
        Engine = new Engine(new RecordingSurface());
        EngineLog.MessageReceived += Record;
        Launcher = Engine.CreateSceneObject("Launcher");
        Entry = Launcher.AddComponent<EntryDll>();
    }

    public Engine Engine { get; }

    public SceneObject Launcher { get; }

    public EntryDll Entry { get; }

    public IReadOnlyList<LogLine> Lines => _lines;

    public IDisposable? GameLauncherField => (IDisposable?)s_gameLauncher.GetValue(Entry);

    /// <summary>The lines the launcher and the engine wrote, leaving out the asset manager's own.</summary>
    public IEnumerable<LogLine> LauncherLines => _lines.Where(l => !l.Text.StartsWith("[Dorvane]", StringComparison.Ordinal));

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Tick(FrameStep);
        }
    }

    /// <summary>Ticks until the hand-over created the entry object; returns the frame it happened in.</summary>
    public int RunUntilHandOver(int maxFrames = 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Engine.Tick(FrameStep);
            if (Entry.HandOverDone)
            {
                return EngineTime.FrameCount;
            }
        }

        throw new Xunit.Sdk.XunitException("No hand-over within " + maxFrames + " frames:\n" + string.Join("\n", _lines));
    }

    public int FrameOf(string text) => _lines.First(l => l.Text == text).Frame;

    public int Count(string text) => _lines.Count(l => l.Text == text);

    public void Dispose()
    {
        EngineLog.MessageReceived -= Record;
        Engine.Dispose();
    }

    private void Record(string condition, string stackTrace, EngineLogType type) =>
        _lines.Add(new LogLine(EngineTime.FrameCount, type, condition));
}
