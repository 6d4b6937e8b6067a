using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quarn.Window;

/// <summary>
/// Tells, without touching the window library, whether a native window can be opened. Opening a
/// window with no usable display kills the process (a native crash .NET cannot catch), so this runs
/// before any window call.
/// </summary>
public static class DisplayProbe
{
    private const string X11Library = "libX11.so.6";
    private const string GlLibrary = "libGL.so.1";

    /// <summary>Probes the native window library and, on Linux, the X display named by <c>DISPLAY</c>.</summary>
    public static DisplayProbeResult Probe() => Probe(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Probes the native window library and, on Linux, the X display <paramref name="displayName"/>.</summary>
    public static DisplayProbeResult Probe(string? displayName)
    {
        DisplayProbeResult result = Probe(displayName, out DisplayConnection? connection);
        connection?.Dispose();
        return result;
    }

    /// <summary>
    /// Probes like <see cref="Probe(string?)"/> and, when the display is usable, keeps the probe's X
    /// connection open in <paramref name="connection"/> (null off Linux). An X server resets itself
    /// when its last client leaves, and while it resets it refuses new connections; a window opened
    /// right after a probe that closed the display's only connection then fails to reach the display,
    /// and the window library crashes on that failure. Holding the connection until the window is up
    /// keeps the server from resetting in between.
    /// </summary>
    internal static DisplayProbeResult Probe(string? displayName, out DisplayConnection? connection)
    {
        connection = null;
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out _))
        {
            return DisplayProbeResult.Unusable($"no native window library for {RuntimeInformation.RuntimeIdentifier}");
        }

        return OperatingSystem.IsLinux() ? ProbeX11(displayName, out connection) : DisplayProbeResult.Ok;
    }

    private static unsafe DisplayProbeResult ProbeX11(string? displayName, out DisplayConnection? connection)
    {
        connection = null;
        if (string.IsNullOrEmpty(displayName))
        {
            return DisplayProbeResult.Unusable("no display (DISPLAY is not set)");
        }

        if (!NativeLibrary.TryLoad(X11Library, out nint x11))
        {
            return DisplayProbeResult.Unusable($"{X11Library} is not installed");
        }

        if (!NativeLibrary.TryLoad(GlLibrary, out nint gl))
        {
            return DisplayProbeResult.Unusable($"{GlLibrary} is not installed");
        }

        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint close)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtension", out nint query))
        {
            return DisplayProbeResult.Unusable("the X or GL library lacks the calls a window needs");
        }

        // The libraries stay loaded: the window library loads them again when it opens a window.
        var openDisplay = (delegate* unmanaged<byte*, nint>)open;
        var closeDisplay = (delegate* unmanaged<nint, int>)close;
        var queryGlx = (delegate* unmanaged<nint, int*, int*, int>)query;

        nint display;
        byte[] name = System.Text.Encoding.UTF8.GetBytes(displayName + "\0");
        fixed (byte* p = name)
        {
            display = openDisplay(p);
        }

        if (display == 0)
        {
            return DisplayProbeResult.Unusable($"cannot open X display '{displayName}'");
        }

        var held = new DisplayConnection(display, closeDisplay);
        int errorBase;
        int eventBase;
        if (queryGlx(display, &errorBase, &eventBase) == 0)
        {
            held.Dispose();
            return DisplayProbeResult.Unusable($"X display '{displayName}' has no GLX (OpenGL)");
        }

        connection = held;
        return DisplayProbeResult.Ok;
    }
}
