/*
 * Checks what DisplayProbe reports for X displays that can and cannot be opened. A failed probe
 * gives a one-line reason and no connection, while a successful one hands the caller an open
 * connection to dispose. The tests are skipped, not failed, where the machine lacks what they
 * need.
 */
using Quarn.Window.Tests.Support;

namespace Quarn.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class DisplayProbeTests
{
    [SkippableTheory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(":65000")]
    public void Probe_NoSuchDisplay_UnusableWithAOneLineReason(string? display)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display is only probed on Linux");

        DisplayProbeResult result = DisplayProbe.Probe(display, out DisplayConnection? connection);

        Assert.Null(connection);
        Assert.False(result.Usable);
        Assert.NotEmpty(result.Reason);
        Assert.DoesNotContain('\n', result.Reason);
    }

    [SkippableFact]
    public void Probe_DisplayThatDoesNotExist_NamesIt()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display is only probed on Linux");
        // The exact reasons are compared only where the native library loads; the test above
        // accepts whatever single-line reason it gets.
        Skip.IfNot(System.Runtime.InteropServices.NativeLibrary.TryLoad(Raylib_cs.Raylib.NativeLibName, typeof(Raylib_cs.Raylib).Assembly, null, out _), "no native window library for this machine");

        Assert.Equal(DisplayProbeResult.Unusable("cannot open X display ':65000'"), DisplayProbe.Probe(":65000"));
        Assert.Equal(DisplayProbeResult.Unusable("no display (DISPLAY is not set)"), DisplayProbe.Probe(null));
    }

    [SkippableFact]
    public void Probe_UsableDisplay_HoldsItsConnectionUntilDisposed()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display is only probed on Linux");
        DisplayProbeResult result = DisplayProbe.Probe(Environment.GetEnvironmentVariable("DISPLAY"), out DisplayConnection? connection);
        // Without a usable display there is no connection to test, so the probe's own reason
        // becomes the skip message.
        Skip.IfNot(result.Usable, "no window on this machine: " + result.Reason);

        Assert.NotNull(connection);
        connection.Dispose();
        // The second call checks that disposing twice is harmless.
        connection.Dispose();
    }
}
