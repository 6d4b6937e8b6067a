using System.Runtime.InteropServices;

namespace Quarn.Tests.Support;

/// <summary>Something other than a folder where a folder must be: a small regular file or a FIFO.</summary>
public static class NotAFolder
{
    /// <summary>Puts a FIFO when <paramref name="fifo"/>, else a small file, at <paramref name="path"/>, making its folder first.</summary>
    public static void Put(string path, bool fifo)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        if (fifo)
        {
            MakeFifo(path);
        }
        else
        {
            File.WriteAllText(path, "in the way");
        }
    }

    /// <summary>Makes a FIFO at <paramref name="path"/> (there are none at file paths on Windows).</summary>
    public static void MakeFifo(string path) => Assert.Equal(0, mkfifo(path, Convert.ToInt32("644", 8)));

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);
}
