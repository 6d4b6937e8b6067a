using System.Runtime.InteropServices;
using Quarn.Tests.Support;

namespace Quarn.Tests.Storage;

public sealed class RegularFileTests
{
    [Fact]
    public void TryReadAllBytes_RegularFile_ReadsItWhole()
    {
        using var temp = new TempFolder();
        string path = temp.File("a.json");
        File.WriteAllBytes(path, [1, 2, 3]);

        Assert.Null(RegularFile.TryReadAllBytes(path, out byte[]? bytes));

        Assert.Equal([1, 2, 3], bytes);
    }

    [SkippableTheory]
    [InlineData("missing", " does not exist")]
    [InlineData("folder", " is not a regular file")]
    [InlineData("fifo", " is not a regular file")]
    public void TryReadAllBytes_NoRegularFile_RefusedWithoutBlocking(string kind, string why)
    {
        Skip.If(OperatingSystem.IsWindows() && kind == "fifo", "no FIFOs at file paths");
        using var temp = new TempFolder();
        string path = temp.File("a.json");
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                Assert.Equal(0, mkfifo(path, Convert.ToInt32("644", 8)));
                break;
        }

        string? refusal = RegularFile.TryReadAllBytes(path, out byte[]? bytes);

        Assert.Equal(path + why, refusal);
        Assert.Null(bytes);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);
}
