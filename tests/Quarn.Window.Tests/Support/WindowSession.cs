using System.Globalization;

namespace Quarn.Window.Tests.Support;

/// <summary>
/// What a window child does: opens the one window of its process on its main thread, draws the
/// scenes the tests look at into PNGs and writes what it saw as "name=value" lines to
/// <see cref="FactsFile"/>. The tests check both in the test host.
/// </summary>
public static class WindowSession
{
    public const int Width = 320;
    public const int Height = 240;
    public const string FactsFile = "facts.txt";

    /// <summary>
    /// The scene colours differ from the background and from each other, so a pixel's colour tells
    /// which shape covered it.
    /// </summary>
    public static readonly EngineColor Background = new(20, 24, 32);
    public static readonly EngineColor Red = new(230, 40, 50);
    public static readonly EngineColor Green = new(30, 200, 60);
    public static readonly EngineColor Blue = new(40, 90, 240);
    public static readonly EngineColor Yellow = new(250, 220, 20);

    /// <summary>
    /// Mixes Chinese and Latin letters, so drawing it needs glyphs beyond ASCII.
    /// </summary>
    public const string Message = "资源更新失败 update failed";

    // About three window widths of text at the message's font size.
    public const string LongMessage = "the package could not be loaded from the installed application and the game is not started";

    // Four different characters: drawn with a font that has them, no two of their cells look alike.
    public const string Glyphs = "类不存在";
    public const string QuestionMarks = "????";
    public const string AsciiText = "Quarn 1.0: ready";
    public const int GlyphSize = 40;
    public static readonly EngineVector2 TextAt = new(10, 100);

    public static int Run(string folder)
    {
        EngineLog.ConsoleWriter = null;
        RaylibWindow? window = RaylibWindow.TryOpen("Quarn.Window.Tests", Width, Height, out string reason);
        if (window is null)
        {
            Console.WriteLine("no window on this machine: " + reason);
            return ChildProgram.ExitNoWindow;
        }

        Console.WriteLine(ChildProgram.WindowUp);
        Console.Out.Flush();
        var facts = new SortedDictionary<string, string>(StringComparer.Ordinal);
        using (window)
        {
            Fact(facts, "shapes", () => Capture(window, folder, "shapes.png", DrawShapes));
            Fact(facts, "outlines", () => Capture(window, folder, "outlines.png", DrawOutlines));
            Fact(facts, "message", () => Capture(window, folder, "message.png", s => s.Clear(EngineColor.White), Message));
            Fact(facts, "long-message", () => Capture(window, folder, "long-message.png", s => s.Clear(EngineColor.White), LongMessage));
            Fact(facts, "text-font", () => FontLocator.Find(out string why) is { } font ? $"{font.Path}#{font.Face}" : "none: " + why);
            Fact(facts, "glyphs", () => Capture(window, folder, "glyphs.png", s => DrawText(s, Glyphs, GlyphSize)));
            Fact(facts, "glyphs-width", () => window.Surface.MeasureText(Glyphs, GlyphSize).ToString(CultureInfo.InvariantCulture));
            Fact(facts, "question-marks", () => Capture(window, folder, "question-marks.png", s => DrawText(s, QuestionMarks, GlyphSize)));

            // After a font for other text is loaded, ASCII text is still the window library's own.
            Fact(facts, "ascii", () => Capture(window, folder, "ascii.png", s => DrawText(s, AsciiText, 20)));
            Fact(facts, "ascii-library", () => Capture(window, folder, "ascii-library.png", s =>
            {
                s.Clear(Background);
                Raylib_cs.Raylib.DrawText(AsciiText, (int)TextAt.x, (int)TextAt.y, 20, Raylib_cs.Color.White);
            }));
            Fact(facts, "ascii-width", () => $"{window.Surface.MeasureText(AsciiText, 20)} {Raylib_cs.Raylib.MeasureText(AsciiText, 20)}");
            Fact(facts, "missing-folder", () =>
            {
                string path = Path.Combine(folder, "missing", "shot.png");
                return $"saved {Present(window, path)}, file {File.Exists(path)}";
            });
            Fact(facts, "next-frame", () =>
            {
                string path = Path.Combine(folder, "next.png");
                Capture(window, folder, "next.png", s => s.Clear(Background));
                File.Delete(path);
                return $"saved {Present(window, null)}, file {File.Exists(path)}";
            });
            Fact(facts, "size", () => $"{window.Surface.Width}x{window.Surface.Height}");
            Fact(facts, "empty-path", () => Thrown(() => window.Surface.RequestScreenshot(string.Empty)));
            Fact(facts, "input", () => FeedWithNobodyTyping(window));
            Fact(facts, "other-thread", () => FromAnotherThread(window));
            Fact(facts, "close-requested", () => window.CloseRequested.ToString());
            Fact(facts, "second-window", () =>
            {
                RaylibWindow? second = RaylibWindow.TryOpen("second", 100, 100, out string r);
                return $"{(second is null ? "refused" : "opened")}: {r}";
            });
        }

        File.WriteAllLines(Path.Combine(folder, FactsFile), facts.Select(f => f.Key + "=" + f.Value));
        return 0;
    }

    private static void DrawShapes(IDrawSurface s)
    {
        s.Clear(Background);
        s.DrawRectangle(new EngineRect(20, 20, 60, 40), Red);
        s.DrawCircle(new EngineVector2(200, 150), 30, Green);
        s.DrawText("Quarn", new EngineVector2(100, 20), 20, EngineColor.White);
    }

    private static void DrawText(IDrawSurface s, string text, int size)
    {
        s.Clear(Background);
        s.DrawText(text, TextAt, size, EngineColor.White);
    }

    private static void DrawOutlines(IDrawSurface s)
    {
        s.Clear(Background);
        s.DrawRectangleLines(new EngineRect(100, 40, 100, 60), 4, Red);
        s.DrawLine(new EngineVector2(10, 200), new EngineVector2(310, 200), 4, Green);
        s.DrawCircleLines(new EngineVector2(60, 140), 30, Blue);
        s.DrawPolygonLines([new EngineVector2(230, 120), new EngineVector2(290, 120), new EngineVector2(260, 170)], Yellow);
    }

    // Each fact is caught on its own, so that one failing step still leaves the others to check.
    private static void Fact(SortedDictionary<string, string> facts, string name, Func<string> step)
    {
        try
        {
            facts[name] = step();
        }
        catch (Exception e)
        {
            // Line breaks are flattened because the reader takes one fact per line. The "error"
            // prefix keeps a failed step from matching an expected value, while still showing the
            // cause.
            facts[name] = "error " + e.GetType().Name + ": " + e.Message.ReplaceLineEndings(" ");
        }
    }

    /// <summary>Draws one engine frame and saves it as <paramref name="file"/> in <paramref name="folder"/>.</summary>
    private static string Capture(RaylibWindow window, string folder, string file, Action<IDrawSurface> draw, string? message = null)
    {
        // Preferences go to a file in the session folder. This store and the engine time are
        // static, so the finally block resets both before the next capture.
        EnginePrefs.Store = new KeyValueStore(Path.Combine(folder, "prefs.json"));
        try
        {
            using var engine = new Engine(window.Surface) { OnScreenMessage = message };
            engine.CreateSceneObject("scene").AddComponent<DrawAction>().Drawing = draw;
            // The request comes before the tick that draws the frame, and the outcome is read
            // after it.
            window.Surface.RequestScreenshot(Path.Combine(folder, file));
            engine.Tick(1f / 60);
            // A null outcome adds nothing after "saved ", so it cannot pass for "saved True".
            return "saved " + window.Surface.ScreenshotSaved;
        }
        finally
        {
            EnginePrefs.Reset();
            EngineTime.Reset();
        }
    }

    /// <summary>Presents one empty frame straight on the surface, without an engine, and tells whether a screenshot was saved.</summary>
    private static string Present(RaylibWindow window, string? screenshot)
    {
        if (screenshot is not null)
        {
            window.Surface.RequestScreenshot(screenshot);
        }

        window.Surface.BeginFrame();
        window.Surface.Clear(EngineColor.Black);
        window.Surface.EndFrame();
        // Gives "True", "False" or "null", keeping a frame without an outcome apart from a failed
        // save.
        return window.Surface.ScreenshotSaved?.ToString() ?? "null";
    }

    private static string FeedWithNobodyTyping(RaylibWindow window)
    {
        // Key A and the left button are set down first, so a result of no keys and no button shows
        // that FeedInput overwrote the state, not that it was empty from the start.
        EngineInput.SetKey(EngineKey.A, down: true, pressed: true, released: false);
        EngineInput.SetMouseButton(EngineMouseButton.Left, down: true, pressed: false, released: false);
        window.FeedInput();
        int keys = RaylibInput.Keys.Count(k => EngineInput.IsKeyDown(k) || EngineInput.IsKeyPressed(k));
        bool left = EngineInput.IsMouseButtonDown(EngineMouseButton.Left);
        bool finite = float.IsFinite(EngineInput.MousePosition.x) && float.IsFinite(EngineInput.MousePosition.y);
        // Clears the static input state for the steps that follow.
        EngineInput.Reset();
        return string.Create(CultureInfo.InvariantCulture, $"keys down {keys}, left button {left}, mouse finite {finite}");
    }

    private static string FromAnotherThread(RaylibWindow window)
    {
        string result = string.Empty;
        var thread = new Thread(() => result = string.Join(", ",
            Thrown(window.FeedInput),
            Thrown(() => _ = window.CloseRequested),
            Thrown(window.Surface.BeginFrame),
            Thrown(() => window.Surface.MeasureText(Glyphs, GlyphSize * 2)),
            Thrown(window.Dispose)));
        thread.Start();
        thread.Join();
        return result;
    }

    /// <summary>
    /// Returns the exception's type name, or "none" when the action completes.
    /// </summary>
    private static string Thrown(Action action)
    {
        try
        {
            action();
            return "none";
        }
        catch (Exception e)
        {
            return e.GetType().Name;
        }
    }

    /// <summary>
    /// Lets a plain delegate draw as part of an engine frame; with no delegate set it draws
    /// nothing.
    /// </summary>
    public sealed class DrawAction : Component
    {
        public Action<IDrawSurface>? Drawing { get; set; }

        protected override void Draw(IDrawSurface surface) => Drawing?.Invoke(surface);
    }
}
