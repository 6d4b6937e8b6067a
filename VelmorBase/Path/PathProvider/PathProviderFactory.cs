using System.Globalization;
using Quarn;

namespace VelmorBase;

/// <summary>Makes the path provider of a build type.</summary>
public class PathProviderFactory
{
    /// <summary>A new provider for the build type: 0 editor, 1 iOS, 2 Android, 3 Windows.</summary>
    /// <param name="type">The build type.</param>
    /// <returns>The new provider, which reads the engine's folders now; none for any other value, after an error line in the engine log.</returns>
    public static IPathProvider? CreateProvider(int type)
    {
        switch (type)
        {
            case 0:
                return new PathProviderEditor();
            case 1:
                return new PathProviderIOS();
            case 2:
                return new PathProviderAndroid();
            case 3:
                return new PathProviderWin();
            default:
                EngineLog.LogError("BuildType Set Fail!! " + type.ToString(CultureInfo.InvariantCulture));
                return null;
        }
    }
}
