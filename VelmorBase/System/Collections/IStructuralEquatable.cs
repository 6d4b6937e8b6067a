using System.Collections;

namespace VelmorBase.Collections;

/// <summary>Tests an object's contents for equality with another's through a given comparer.</summary>
public interface IStructuralEquatable
{
    /// <summary>Tells whether this object's contents equal another object's.</summary>
    /// <param name="other">The object to compare with.</param>
    /// <param name="comparer">The equality comparer for the elements.</param>
    /// <returns>Whether the contents are equal.</returns>
    bool Equals(object? other, IEqualityComparer comparer);

    /// <summary>Gives a hash code of this object's contents.</summary>
    /// <param name="comparer">The equality comparer for the elements.</param>
    /// <returns>The hash code.</returns>
    int GetHashCode(IEqualityComparer comparer);
}
