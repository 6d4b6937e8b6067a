using System.Reflection;
using CodePackager.Tests.Support;
using Talvix;
using Vexor;

namespace CodePackager.Tests;

public sealed class LauncherObfuscatorTests
{
    [Fact]
    public void Obfuscate_Launcher_RenamesTheTypeAndMapsItsOriginalName()
    {
        byte[] blob = VexorEncryptor.CreateKeyBlob();

        byte[] image = LauncherObfuscator.Obfuscate(File.ReadAllBytes(GameAssemblies.Launcher), blob, ["GameLauncher"], GameAssemblies.Folder);

        Assembly assembly = new TalvixRuntime().LoadAssemblyFromBytes(image);
        Assert.Null(TalvixRuntime.FindType(assembly, "GameLauncher"));
        Type? mapped = ObfuscationTypeMap.GetTypeByOriginalFullName(assembly, "GameLauncher");
        Assert.NotNull(mapped);
        Assert.Equal(LauncherObfuscator.ObfuscatedName("GameLauncher", blob), mapped.FullName);
        Assert.Equal("GameLauncher", assembly.GetName().Name);
    }

    [Fact]
    public void ObfuscatedName_SameKeyAndName_IsStable_OtherKeyDiffers()
    {
        byte[] blob = VexorEncryptor.CreateKeyBlob(new byte[32]);
        byte[] other = VexorEncryptor.CreateKeyBlob(Enumerable.Repeat((byte)1, 32).ToArray());

        string name = LauncherObfuscator.ObfuscatedName("GameLauncher", blob);

        Assert.Equal(name, LauncherObfuscator.ObfuscatedName("GameLauncher", blob));
        Assert.NotEqual(name, LauncherObfuscator.ObfuscatedName("GameLauncher", other));
        Assert.NotEqual(name, LauncherObfuscator.ObfuscatedName("GameSDK.GameSdkInfo", blob));
        Assert.Matches("^T[0-9a-f]{16}$", name);
    }

    [Fact]
    public void Obfuscate_TypeNotInAssembly_Throws()
    {
        Assert.Throws<ArgumentException>(() => LauncherObfuscator.Obfuscate(
            File.ReadAllBytes(GameAssemblies.Sdk), VexorEncryptor.CreateKeyBlob(), ["GameLauncher"]));
    }

    [Fact]
    public void Obfuscate_MalformedKeyBlob_Throws()
    {
        Assert.Throws<ArgumentException>(() => LauncherObfuscator.Obfuscate(
            File.ReadAllBytes(GameAssemblies.Launcher), [1, 2, 3], ["GameLauncher"]));
    }
}
