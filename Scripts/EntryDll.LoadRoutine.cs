using System.Collections;
using Dorvane;
using Quarn;

/// <summary>The load routine: the asset package made anew, initialised, and its manifest loaded.</summary>
public partial class EntryDll
{
    private const string ResVerKey = "ResVer";
    private const string PackageNameKey = "PackageName";
    private const string DefaultPackageName = "GamePackage";
    private const int ManifestTimeout = 60;

    private string? _refusedPackageName;
    private string? _checkedPackageName;
    private string? _packageToLoad;

    private string GetPackageName()
    {
        string packageName = EnginePrefs.GetString(PackageNameKey, DefaultPackageName);
        bool stored = EnginePrefs.HasKey(PackageNameKey);

        // The store is editable by anyone who can write the persistent folder, and the name
        // becomes a folder of the built-in and the cache file system. The name is read twice
        // per run: one warning per refused value is enough.
        if (!NameRules.IsSafe(packageName))
        {
            if (packageName != _refusedPackageName)
            {
                _refusedPackageName = packageName;
                EngineLog.LogWarning("[GetPackageName] PackageName \"" + StoreValue.Printable(packageName) +
                    "\" could leave the package folder; it is treated as absent and \"" + DefaultPackageName + "\" is used");
            }

            packageName = DefaultPackageName;
            stored = false;
        }

        return InstalledPackageFor(packageName, stored);
    }

    /// <summary>
    /// The package to load for <paramref name="packageName"/>: itself when the installed application
    /// holds a launcher package in it, else the package the application was built with when that one
    /// holds one. A stale or mistyped stored name, or a build with its own package name and nothing
    /// stored, would otherwise stop every start; the store is left as it is.
    /// </summary>
    private string InstalledPackageFor(string packageName, bool stored)
    {
        // The installed application's files do not change while it runs, and the name is read
        // twice per run: the answer for the last name is kept, and its warning written once.
        if (packageName != _checkedPackageName)
        {
            _packageToLoad = ChooseInstalledPackage(packageName, stored);
            _checkedPackageName = packageName;
        }

        return _packageToLoad!;
    }

    private static string ChooseInstalledPackage(string packageName, bool stored)
    {
        if (InstalledPackages.Lists(packageName, LauncherPackageLocation))
        {
            return packageName;
        }

        string? builtWith = InstalledPackages.GetBuiltWith();
        if (builtWith is null || builtWith == packageName || !InstalledPackages.Lists(builtWith, LauncherPackageLocation))
        {
            return packageName;
        }

        string named = stored ? "that PackageName names" : "that stands in for an absent PackageName";
        EngineLog.LogWarning("[GetPackageName] the installed application holds no " + LauncherPackageLocation + " in the package \"" +
            packageName + "\" " + named + "; the package it was built with, \"" + builtWith + "\", is used");
        return builtWith;
    }

    private static string GetResVer()
    {
        string resVer = EnginePrefs.GetString(ResVerKey, string.Empty);
        // An absent version is already empty and skips the check, so only a stored, refused value
        // is logged; the caller sees both as empty.
        if (resVer.Length > 0 && !NameRules.IsSafe(resVer))
        {
            EngineLog.LogWarning("[LoadCacheLauncher] ResVer \"" + StoreValue.Printable(resVer) +
                "\" could leave the package folder; it is treated as absent");
            return string.Empty;
        }

        return resVer;
    }

    private IEnumerator LoadCacheLauncher(Action<bool> finishCall)
    {
        string resVer = GetResVer();
        string packageName = GetPackageName();
        EngineLog.Log("[LoadCacheLauncher] 加载包：" + packageName + " 版本：" + resVer);
        AssetManager.Initialize();
        AssetPackage? oldPackage = AssetManager.TryGetPackage(packageName);
        if (oldPackage is not null)
        {
            // Waits for the destruction before the name is removed, since the same name is created
            // again below.
            yield return oldPackage.DestroyAsync();
            AssetManager.RemovePackage(packageName);
            EngineLog.Log("移除旧包：" + packageName);

            // Three frames pass between the removal and the creation.
            yield return null;
            yield return null;
            yield return null;
        }

        EngineLog.Log("重新创建package " + packageName);
        AssetPackage package = AssetManager.CreatePackage(packageName);
        AssetManager.SetDefaultPackage(package);
        var remoteServices = new RemoteServices(string.Empty, string.Empty);
        EngineLog.Log("构造包内文件系统参数");
        var parameters = new HostPlayModeParameters
        {
            BuiltinFileSystemParameters = BuiltinFileSystemParameters.CreateDefault(),
            CacheFileSystemParameters = CacheFileSystemParameters.CreateDefault(remoteServices),
        };
        EngineLog.Log("开始初始化包内文件系统");
        InitializationOperation initialization = package.InitializeAsync(parameters);
        yield return initialization;

        EngineLog.Log("结束初始化包内文件系统");
        if (initialization.Status == EOperationStatus.Succeed)
        {
            EngineLog.Log("加载包内manifest文件");
            yield return package.LoadManifest(resVer, finishCall, ManifestTimeout);
        }
        else
        {
            EngineLog.LogWarning("初始化dorvane失败： " + initialization.Error);
            // False still runs the hand-over, but there a null launcher package ends with an
            // on-screen message instead of starting this routine again, which prevents an endless
            // retry.
            finishCall(false);
        }
    }
}
