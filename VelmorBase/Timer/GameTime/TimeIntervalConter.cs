namespace VelmorBase;

/// <summary>An interval counter of the game clock: calls its callbacks at fixed steps of game time.</summary>
public class TimeIntervalConter
{
    /// <summary>The game time at which the counter falls due next.</summary>
    public ulong m_beginTime;

    /// <summary>The seconds added to <see cref="m_beginTime"/> after each tick.</summary>
    public ulong m_intervalSeconds;

    private readonly LiveList<MyAction> _onTickCallBackList = new();

    /// <summary>Creates a counter first due at <paramref name="beginTime"/>, without callbacks.</summary>
    /// <param name="beginTime">The game time of the first tick.</param>
    /// <param name="intervalSeconds">The seconds between two ticks.</param>
    public TimeIntervalConter(ulong beginTime, ulong intervalSeconds)
    {
        m_beginTime = beginTime;
        m_intervalSeconds = intervalSeconds;
    }

    /// <summary>Appends a callback unless it is missing or an equal one is already in the list.</summary>
    /// <param name="onTickCallBack">The callback.</param>
    public void AddCallBack(MyAction? onTickCallBack)
    {
        if (onTickCallBack is null || _onTickCallBackList.IndexOf(onTickCallBack.Equals) >= 0)
        {
            return;
        }

        _onTickCallBackList.Add(onTickCallBack);
    }

    /// <summary>Removes the first callback equal to the given one, if any.</summary>
    /// <param name="onTickCallBack">The callback.</param>
    public void RemoveCallBack(MyAction? onTickCallBack)
    {
        if (onTickCallBack is null)
        {
            return;
        }

        int index = _onTickCallBackList.IndexOf(onTickCallBack.Equals);
        if (index >= 0)
        {
            _onTickCallBackList.RemoveAt(index);
        }
    }

    /// <summary>Removes all callbacks.</summary>
    public void Clear() => _onTickCallBackList.Clear();

    /// <summary>Invokes every callback in list order; an exception of a callback passes on and the later ones are not called.</summary>
    public void DoTickCallBack() => _onTickCallBackList.Walk(0, static (callBack, _) => callBack());
}
