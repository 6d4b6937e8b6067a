using System.Collections.Concurrent;
using System.Collections.ObjectModel;
using System.Security.Cryptography;
using Quarn;

/// <summary>
/// Makes the generic instantiations and facilities that the game code uses present in the built
/// system, by creating one instance of each and dropping it at once.
/// </summary>
public class RefTypes
{
    /// <summary>Initialises an instance; it holds nothing.</summary>
    public RefTypes()
    {
    }

    /// <summary>Creates and drops one instance of each type the game code needs, in a fixed order.</summary>
    public static void Init()
    {
        using (Aes.Create())
        {
        }

        _ = Guid.NewGuid().ToString();
        _ = new List<string>();
        _ = new List<object>();
        _ = new Event1<EngineRayHit>();
        _ = new Event1<EngineVector2>();
        _ = new Event1<EngineVector3>();
        _ = new Event1<float>();
        _ = new Event1<int>();
        _ = new Event1<object>();
        _ = new Event2<EngineVector2, byte>();
        _ = new Event2<EngineVector2, bool>();
        _ = new Event2<int, object>();
        _ = new Event2<object, object>();
        _ = new EventNormal<Action<object>, object>();
        _ = new ConcurrentQueue<object>();
        _ = new Dictionary<int, byte>();
        _ = new Dictionary<int, float>();
        _ = new Dictionary<int, int>();
        _ = new Dictionary<int, long>();
        _ = new Dictionary<int, object>();
        _ = new Dictionary<long, object>();
        _ = new Dictionary<object, EngineRayHit?>();
        _ = new Dictionary<object, int>();
        _ = new Dictionary<object, long>();
        _ = new Dictionary<object, object>();
        _ = new Dictionary<uint, int>();
        _ = new Dictionary<uint, object>();
        _ = new System.Collections.Generic.HashSet<object>();
        _ = new List<EngineColor>();
        _ = new List<EngineRect>();
        _ = new List<EngineVector2>();
        _ = new List<EngineVector3>();
        _ = new List<EngineVector4>();
        _ = new List<byte>();
        _ = new List<float>();
        _ = new List<int>();
        _ = new List<object>();
        _ = new List<ushort>();
        _ = new Queue<object>();
        _ = new SortedDictionary<long, object>();
        _ = new SortedSet<KeyValuePair<long, object>>();
        _ = new Stack<object>();
        _ = new Collection<int>();
        _ = new Collection<object>();
        _ = new ObservableCollection<int>();
        _ = new ObservableCollection<object>();
    }

    /// <summary>Does nothing; its presence keeps an unsafe-cast instantiation for the game code.</summary>
    public static void AotHelperForUnsafeAs()
    {
    }
}
