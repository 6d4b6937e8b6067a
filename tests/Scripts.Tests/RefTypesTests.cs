using Quarn;
using Scripts.Tests.Support;

namespace Scripts.Tests;

[Collection(EngineCollection.Name)]
public sealed class RefTypesTests
{
    [Fact]
    public void Init_WritesNothingAndLeavesNoObject()
    {
        int lines = 0;
        void Count(string condition, string stackTrace, EngineLogType type) => lines++;
        EngineLog.MessageReceived += Count;
        try
        {
            RefTypes.Init();
            RefTypes.AotHelperForUnsafeAs();
        }
        finally
        {
            EngineLog.MessageReceived -= Count;
        }

        Assert.Equal(0, lines);
        Assert.Empty(typeof(RefTypes).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static |
            System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic));
    }

    [Fact]
    public void SDKVer_IsThree() => Assert.Equal(3, SDKVersion.SDKVer);
}
