using System.Globalization;
using System.Reflection;
using Dorvane;
using Quarn;
using Talvix;
using Vexor;

/// <summary>The hand-over: the two code packages read, deciphered, checked and loaded, and the game's entry object made.</summary>
public partial class EntryDll
{
    private const string SdkPackageLocation = "GameSDK.dll";
    private const string LauncherPackageLocation = "GameLauncher.dll";
    private const string EntryTypeName = "GameLauncher";

    /// <summary>
    /// Loads the code package at <paramref name="name"/> of the asset package <paramref name="packageName"/>:
    /// reads it, deciphers it through the decryption hook, checks the publisher's signature and loads it.
    /// </summary>
    /// <param name="packageName">The asset package, which must exist.</param>
    /// <param name="name">The code package's location in the asset package, for example "GameSDK.dll".</param>
    /// <returns>The loaded assembly; null when the package has no such asset or it is not the publisher's, after "ResVer" was deleted.</returns>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    /// <exception cref="InvalidOperationException">The asset manager holds no such package, or the decryption hook is not set.</exception>
    /// <exception cref="BadImageFormatException">The deciphered bytes are no code package.</exception>
    public Assembly? LoadHotDll(string packageName, string name)
    {
        ArgumentNullException.ThrowIfNull(packageName);
        ArgumentNullException.ThrowIfNull(name);
        AssetPackage package = AssetManager.GetPackage(packageName);

        // The handle is never released: the text asset stays loaded in the package.
        AssetHandle handle = package.LoadAssetSync(name);
        if (handle.AssetObject is not TextAsset asset || !EngineObject.IsAlive(asset))
        {
            return OnCodePackageMissing();
        }

        Func<byte[]?, string?, byte[]?> decrypt = RuntimeApiEx.DecryptAssemblyDelegate
            ?? throw new InvalidOperationException("The code-package decryption hook is not set.");
        byte[]? plain = decrypt(asset.Bytes, null);
        if (plain is null || !CodePackageSignature.IsPublishers(package, name, plain))
        {
            return OnCodePackageMissing();
        }

        return TalvixRuntime.Current.LoadAssemblyFromBytes(plain);
    }

    private static Assembly? OnCodePackageMissing()
    {
        EngineLog.LogError("加载缓存的GameLauncher.dll失败，回退到加载保内的GameLauncher");
        EnginePrefs.DeleteKey(ResVerKey);
        EngineLog.Log("删除ResVer后， ResVer=" + EnginePrefs.GetString(ResVerKey, string.Empty));
        return null;
    }

    private void OnLoadCacheLauncher(bool success)
    {
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "是否使用缓存的GameLauncher: {0}", success));
        string packageName = GetPackageName();
        if (!success)
        {
            // The installed application's own manifest is what a new run would use again: a
            // failure here stops the start-up, and an error raised passes to the load routine.
            HandOver(packageName, fromCache: false);
            return;
        }

        // A cached hot update that fails anywhere in the hand-over is dropped like a missing
        // launcher package, so that no later run trips over it again.
        try
        {
            if (HandOver(packageName, fromCache: true))
            {
                return;
            }
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            OnCodePackageMissing();
        }

        // "ResVer" is gone now, so the next run takes the installed application's manifest.
        StartGame();
    }

    /// <summary>Loads both code packages and makes the entry object; false when no entry object was made.</summary>
    private bool HandOver(string packageName, bool fromCache)
    {
        _ = LoadHotDll(packageName, SdkPackageLocation);
        Assembly? assembly = LoadHotDll(packageName, LauncherPackageLocation);
        if (assembly is null)
        {
            if (!fromCache)
            {
                string message = "[OnLoadCacheLauncher] " + LauncherPackageLocation + " could not be loaded from the package \"" +
                    packageName + "\" of the installed application; the game is not started";
                EngineLog.LogError(message);
                ShowStartUpFailure(message);
            }

            return false;
        }

        Type? entryType = TalvixRuntime.FindType(assembly, EntryTypeName);
        if (entryType is null)
        {
            EngineLog.LogError("[assembly.GetType] GameLauncher类不存在");
            EngineLog.Log("[GetTypeByOriginalFullName] +++");
            entryType = ObfuscationTypeMap.GetTypeByOriginalFullName(assembly, EntryTypeName);
            EngineLog.Log("[GetTypeByOriginalFullName] ---");
            if (entryType is null)
            {
                const string NotFound = "[GetTypeByOriginalFullName] assembly.GetType: GameLauncher类不存在";
                EngineLog.LogError(NotFound);
                if (fromCache)
                {
                    OnCodePackageMissing();
                }
                else
                {
                    ShowStartUpFailure(NotFound);
                }

                return false;
            }

            EngineLog.Log("[GetTypeByOriginalFullName] " + entryType.FullName);
        }

        object entry = TalvixRuntime.CreateInstance(entryType, SceneObject);
        _gameLauncher = entry as IDisposable;
        HandOverDone = true;
        return true;
    }
}
