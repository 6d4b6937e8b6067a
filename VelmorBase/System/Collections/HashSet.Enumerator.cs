using System.Collections;

namespace VelmorBase.Collections;

/// <content>The placeholder enumerator type.</content>
public partial class HashSet<T>
{
    /// <summary>A placeholder enumerator whose every member fails; the set hands out its own enumerators instead.</summary>
    public struct Enumerator : IEnumerator<T>, IEnumerator, IDisposable
    {
        /// <summary>Gets nothing: always fails.</summary>
        /// <exception cref="NotImplementedException">Always.</exception>
        public readonly T Current => throw new NotImplementedException();

        /// <summary>Gets nothing: always fails.</summary>
        /// <exception cref="NotImplementedException">Always.</exception>
        readonly object IEnumerator.Current => throw new NotImplementedException();

        /// <summary>Fails.</summary>
        /// <exception cref="NotImplementedException">Always.</exception>
        public readonly void Dispose() => throw new NotImplementedException();

        /// <summary>Fails.</summary>
        /// <returns>Never returns.</returns>
        /// <exception cref="NotImplementedException">Always.</exception>
        public readonly bool MoveNext() => throw new NotImplementedException();

        /// <summary>Fails.</summary>
        /// <exception cref="NotImplementedException">Always.</exception>
        readonly void IEnumerator.Reset() => throw new NotImplementedException();
    }
}
