using Fundation_Core.Tests.Encrypt;

namespace Fundation_Core.Tests;

/// <summary>The entry point when a test starts this assembly as a child process; the test runner never calls it.</summary>
public static class Program
{
    public static int Main(string[] args) => args switch
    {
        [ChaCha20CryptoTests.StreamsCommand, .. string[] cases] => ChaCha20CryptoTests.PrintStreams(cases),
        _ => 2,
    };
}
