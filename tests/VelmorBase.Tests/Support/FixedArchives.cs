namespace VelmorBase.Tests.Support;

/// <summary>
/// Encrypted archives written once and kept as bytes: the writer puts a random header or salt before
/// each encrypted entry, and the one-byte check of the classic cipher lets about one wrong password in
/// 256 through (the AES check one in 65536), so a freshly written archive could accept "wrong".
/// </summary>
/// <remarks>
/// Each holds plain.txt ("open") unencrypted, then secret.txt ("hidden") and after.txt ("never")
/// encrypted with the password "right"; "wrong" fails the check of both encrypted entries.
/// </remarks>
public static class FixedArchives
{
    /// <summary>The classic cipher.</summary>
    public const string Classic =
        "UEsDBC0AAAgIAIMYIlikg3Ck//////////8JABQAcGxhaW4udHh0AQAQAAQAAAAAAAAABgAAAAAAAADLL0jNAwBQSwMELQAJCAgA"
        + "gxgiWL3pXYj//////////woAFABzZWNyZXQudHh0AQAQAAYAAAAAAAAAFAAAAAAAAAChON+H3OYWshJFuhd+lGReKHKGY1BLBwi9"
        + "6V2IFAAAAAAAAAAGAAAAAAAAAFBLAwQtAAkICACDGCJYEKIlGv//////////CQAUAGFmdGVyLnR4dAEAEAAFAAAAAAAAABMAAAAA"
        + "AAAAZL0PI1ToOgJW2h/IDz0ZTkhwZFBLBwgQoiUaEwAAAAAAAAAFAAAAAAAAAFBLAQIzAC0AAAgIAIMYIlikg3Ck//////////8J"
        + "ABQAAAAAAAAAAAAAAAAAAABwbGFpbi50eHQBABAABAAAAAAAAAAGAAAAAAAAAFBLAQIzAC0ACQgIAIMYIli96V2I//////////8K"
        + "ABQAAAAAAAAAAAAAAEEAAABzZWNyZXQudHh0AQAQAAYAAAAAAAAAFAAAAAAAAABQSwECMwAtAAkICACDGCJYEKIlGv//////////"
        + "CQAUAAAAAAAAAAAAAACpAAAAYWZ0ZXIudHh0AQAQAAUAAAAAAAAAEwAAAAAAAABQSwUGAAAAAAMAAwDiAAAADwEAAAAA";

    /// <summary>AES with 128-bit keys.</summary>
    public const string Aes128 =
        "UEsDBC0AAAgIAIMYIlikg3Ck//////////8JABQAcGxhaW4udHh0AQAQAAQAAAAAAAAABgAAAAAAAADLL0jNAwBQSwMEMwAJCGMA"
        + "gxgiWAAAAAD//////////woAHwBzZWNyZXQudHh0AQAQAAYAAAAAAAAAHAAAAAAAAAABmQcAAgBBRQEIAJio/ynbCtTKDkN7I0Vq"
        + "KpANkjkzMHHhCAVIxFxQSwcIAAAAABwAAAAAAAAABgAAAAAAAABQSwMEMwAJCGMAgxgiWAAAAAD//////////wkAHwBhZnRlci50"
        + "eHQBABAABQAAAAAAAAAbAAAAAAAAAAGZBwACAEFFAQgAxyzceEWG7HwnxzmldwPPmGTCQFYixcniYrGGUEsHCAAAAAAbAAAAAAAA"
        + "AAUAAAAAAAAAUEsBAjMALQAACAgAgxgiWKSDcKT//////////wkAFAAAAAAAAAAAAAAAAAAAAHBsYWluLnR4dAEAEAAEAAAAAAAA"
        + "AAYAAAAAAAAAUEsBAjMAMwAJCGMAgxgiWAAAAAD//////////woAHwAAAAAAAAAAAAAAQQAAAHNlY3JldC50eHQBABAABgAAAAAA"
        + "AAAcAAAAAAAAAAGZBwACAEFFAQgAUEsBAjMAMwAJCGMAgxgiWAAAAAD//////////wkAHwAAAAAAAAAAAAAAvAAAAGFmdGVyLnR4"
        + "dAEAEAAFAAAAAAAAABsAAAAAAAAAAZkHAAIAQUUBCABQSwUGAAAAAAMAAwD4AAAANQEAAAAA";

    /// <summary>AES with 256-bit keys.</summary>
    public const string Aes256 =
        "UEsDBC0AAAgIAIMYIlikg3Ck//////////8JABQAcGxhaW4udHh0AQAQAAQAAAAAAAAABgAAAAAAAADLL0jNAwBQSwMEMwAJCGMA"
        + "gxgiWAAAAAD//////////woAHwBzZWNyZXQudHh0AQAQAAYAAAAAAAAAJAAAAAAAAAABmQcAAgBBRQMIAHnVAlILMm/+oKe/Il5m"
        + "duurHZB/9JzAKqCDDr905C8qnqJxtFBLBwgAAAAAJAAAAAAAAAAGAAAAAAAAAFBLAwQzAAkIYwCDGCJYAAAAAP//////////CQAf"
        + "AGFmdGVyLnR4dAEAEAAFAAAAAAAAACMAAAAAAAAAAZkHAAIAQUUDCABskVUCRJQsP9r1YjkmkJcgQSyLJvH/jQrGD/okXwVQj+B0"
        + "QlBLBwgAAAAAIwAAAAAAAAAFAAAAAAAAAFBLAQIzAC0AAAgIAIMYIlikg3Ck//////////8JABQAAAAAAAAAAAAAAAAAAABwbGFp"
        + "bi50eHQBABAABAAAAAAAAAAGAAAAAAAAAFBLAQIzADMACQhjAIMYIlgAAAAA//////////8KAB8AAAAAAAAAAAAAAEEAAABzZWNy"
        + "ZXQudHh0AQAQAAYAAAAAAAAAJAAAAAAAAAABmQcAAgBBRQMIAFBLAQIzADMACQhjAIMYIlgAAAAA//////////8JAB8AAAAAAAAA"
        + "AAAAAMQAAABhZnRlci50eHQBABAABQAAAAAAAAAjAAAAAAAAAAGZBwACAEFFAwgAUEsFBgAAAAADAAMA+AAAAEUBAAAAAA==";

    /// <summary>The archive of the given AES key size (0 for the classic cipher) as bytes.</summary>
    public static byte[] WrongPasswordArchive(int aesKeySize) => Convert.FromBase64String(aesKeySize switch
    {
        0 => Classic,
        128 => Aes128,
        256 => Aes256,
        _ => throw new ArgumentOutOfRangeException(nameof(aesKeySize)),
    });
}
