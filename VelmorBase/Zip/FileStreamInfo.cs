namespace VelmorBase;

/// <summary>One archive entry's file name and bytes, as filled by <see cref="GZipUtils.GetFile"/>.</summary>
public class FileStreamInfo
{
    /// <summary>The entry's file name.</summary>
    public string? Name;

    /// <summary>The entry's bytes.</summary>
    public byte[]? Buffer;

    /// <summary>The length of <see cref="Buffer"/>.</summary>
    public int Length;
}
