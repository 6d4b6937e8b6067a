using System.Collections;

namespace VelmorBase.Collections;

/// <summary>Compares an object's contents with another's through a given comparer.</summary>
public interface IStructuralComparable
{
    /// <summary>Compares this object's contents with another object's.</summary>
    /// <param name="other">The object to compare with.</param>
    /// <param name="comparer">The comparer for the elements.</param>
    /// <returns>Negative, zero or positive as this object sorts before, with or after the other.</returns>
    int CompareTo(object? other, IComparer comparer);
}
