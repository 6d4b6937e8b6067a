namespace Dorvane;

/// <summary>A package's destruction: on completion the package serves nothing and may be removed from the manager.</summary>
public sealed class DestroyOperation : AsyncOperationBase
{
    private readonly AssetPackage _package;

    internal DestroyOperation(AssetPackage package)
    {
        _package = package;
    }

    private protected override void OnUpdate()
    {
        _package.EndDestruction();
        Succeed();
    }
}
