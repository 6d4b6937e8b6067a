/*
 * Exercises the set type of VelmorBase.Collections, closed over int and string, from construction
 * through changes, relations, copying and enumeration to serialization. A typical test builds a
 * small set, makes one call, then compares the count or ToArray(), whose order is the order of
 * insertion. Tables of delegates or rows feed the theories on null arguments, relations, copy
 * errors and enumeration during changes, and relation results are also checked against the
 * framework's own HashSet. Two helper sequences stand in for awkward arguments: one counts how far
 * it is read, the other fails after its last item. No mutable state is shared, so the tests can
 * run in any order.
 */
using System.Collections;
using System.Runtime.Serialization;
using IntSet = VelmorBase.Collections.HashSet<int>;
using StringSet = VelmorBase.Collections.HashSet<string>;

namespace VelmorBase.Tests.Collections;

/// <summary>
/// The aliases IntSet and StringSet name the type under test, which keeps it apart from the
/// framework's set of the same name; ReferenceResult spells the framework type out in full.
/// </summary>
public sealed class HashSetTests
{
    /// <summary>
    /// Goes through the collection constructor, so repeated items collapse. Set() without arguments
    /// passes an empty array and gives an empty set, not a null argument.
    /// </summary>
    private static IntSet Set(params int[] items) => new(items);

    [Fact]
    public void Constructor_CollectionWithRepeats_StoresEachOnceInOrder()
    {
        var set = Set(1, 1, 2);

        Assert.Equal(2, set.Count);
        Assert.Equal([1, 2], set.ToArray());
    }

    [Fact]
    public void Constructor_NullCollection_ThrowsArgumentNull()
    {
        // The cast selects the collection constructor, because a bare null would also fit the
        // comparer constructor.
        var error = Assert.Throws<ArgumentNullException>(() => new IntSet((IEnumerable<int>)null!));

        Assert.Equal("collection", error.ParamName);
    }

    [Fact]
    public void Constructor_NullComparer_UsesDefaultEquality()
    {
        var set = new StringSet((IEqualityComparer<string>?)null);

        Assert.Same(EqualityComparer<string>.Default, set.Comparer);
    }

    [Fact]
    public void Comparer_Given_DecidesEquality()
    {
        // Three items give a count of 2, because "A" and "a" are equal under this comparer. "B" is
        // then found although only "b" was given, so lookups must use the comparer as well.
        var set = new StringSet(["A", "a", "b"], StringComparer.OrdinalIgnoreCase);

        Assert.Same(StringComparer.OrdinalIgnoreCase, set.Comparer);
        Assert.Equal(2, set.Count);
        bool found = set.Contains("B");
        Assert.True(found);
    }

    [Fact]
    public void Add_PresentElement_GivesFalseAndKeepsCount()
    {
        var set = Set(1, 2);

        Assert.False(set.Add(2));
        Assert.True(set.Add(3));
        Assert.Equal(3, set.Count);
        Assert.False(set.IsReadOnly);
    }

    [Fact]
    public void Remove_Element_GivesWhetherItWasThere()
    {
        var set = Set(1, 2);

        Assert.True(set.Remove(1));
        Assert.False(set.Remove(1));
        Assert.Equal([2], set.ToArray());
    }

    [Fact]
    public void CollectionInterfaceAdd_Always_ThrowsNotImplementedAndKeepsSet()
    {
        // The variable has the interface type so that the call reaches the interface's own Add. On
        // an IntSet variable the same call would bind to the public Add, which returns a bool and
        // stores the element.
        ICollection<int> set = Set(1);

        Assert.Throws<NotImplementedException>(() => set.Add(2));
        Assert.Equal([1], set.ToArray());
    }

    /// <summary>
    /// Null is passed as an element, either directly or as the single item of a non-null
    /// collection. The relation calls are listed too: they change nothing, yet must reject a null
    /// element instead of answering false.
    /// </summary>
    public static TheoryData<Action<StringSet>> NullElementCalls => new()
    {
        s => s.Add(null!),
        s => s.Remove(null!),
        s => s.Contains(null!),
        s => s.UnionWith([null!]),
        s => s.ExceptWith([null!]),
        s => s.SymmetricExceptWith([null!]),
        s => s.IntersectWith([null!]),
        s => s.Overlaps([null!]),
        s => s.IsSubsetOf([null!]),
        s => s.IsProperSubsetOf([null!]),
        s => s.IsSupersetOf([null!]),
        s => s.IsProperSupersetOf([null!]),
        s => s.SetEquals([null!]),
    };

    [Theory]
    [MemberData(nameof(NullElementCalls))]
    public void Operation_NullElement_ThrowsArgumentNull(Action<StringSet> call)
    {
        var set = new StringSet(["x"]);

        Assert.Throws<ArgumentNullException>(() => call(set));
    }

    public static TheoryData<Action<IntSet>> NullOtherCalls => new()
    {
        s => s.UnionWith(null!),
        s => s.ExceptWith(null!),
        s => s.SymmetricExceptWith(null!),
        s => s.IntersectWith(null!),
        s => s.Overlaps(null!),
        s => s.IsSubsetOf(null!),
        s => s.IsProperSubsetOf(null!),
        s => s.IsSupersetOf(null!),
        s => s.IsProperSupersetOf(null!),
        s => s.SetEquals(null!),
    };

    [Theory]
    [MemberData(nameof(NullOtherCalls))]
    public void Operation_NullOther_ThrowsArgumentNullAndKeepsSet(Action<IntSet> call)
    {
        var set = Set(1, 2);

        var error = Assert.Throws<ArgumentNullException>(() => call(set));

        // Besides the parameter name, the unchanged content matters: the argument has to be
        // checked before the set is touched, also in calls such as IntersectWith that may empty
        // it.
        Assert.Equal("other", error.ParamName);
        Assert.Equal([1, 2], set.ToArray());
    }

    /// <summary>
    /// Columns are the relation, the set's items, the other collection and the expected answer. The
    /// rows with repeats rule out comparing raw lengths: [1, 2, 2] is longer than {1, 2} but has
    /// two distinct values, so {1, 2} is no proper subset of it, and [1, 1, 2, 2] has four items
    /// but cannot cover {1, 2, 3}.
    /// </summary>
    public static TheoryData<string, int[], int[], bool> Relations => new()
    {
        { "subset", [1, 2], [2, 1, 3], true },
        { "proper subset", [1, 2], [2, 1, 3], true },
        { "proper subset", [1, 2], [1, 2], false },
        { "subset", [1, 2], [], false },
        { "set equals", [1, 2], [2, 1], true },
        { "set equals", [1, 2], [1], false },
        { "superset", [1, 2], [1], true },
        { "proper superset", [1, 2], [1], true },
        { "proper superset", [1, 2], [1, 2], false },
        { "overlaps", [1, 2], [], false },
        { "overlaps", [1, 2], [3, 2], true },
        { "subset", [], [], true },
        { "proper subset", [], [], false },
        { "proper superset", [], [], false },
        { "set equals", [], [], true },
        { "subset", [], [5], true },
        { "proper subset", [], [5], true },
        { "superset", [], [5], false },
        { "superset", [1, 2], [], true },
        { "proper superset", [1, 2], [], true },

        // Repeats in other count once.
        { "set equals", [1, 2], [1, 1], false },
        { "set equals", [1, 2], [2, 1, 2, 1], true },
        { "subset", [1, 2], [1, 2, 2], true },
        { "proper subset", [1, 2], [1, 2, 2], false },
        { "proper subset", [1, 2], [1, 1, 2, 3, 3], true },
        { "superset", [1, 2, 3], [1, 1, 1], true },
        { "proper superset", [1, 2], [1, 1], true },
        { "proper superset", [1, 2], [1, 2, 1, 2], false },
        { "subset", [1, 2, 3], [1, 1, 2, 2], false },
    };

    [Theory]
    [MemberData(nameof(Relations))]
    public void Relation_Table_GivesTrueSetRelation(string relation, int[] items, int[] other, bool expected)
    {
        var set = Set(items);

        // The names must match those in the table and in ReferenceResult. An unknown name throws,
        // so a misspelt row fails instead of testing some other relation.
        bool result = relation switch
        {
            "subset" => set.IsSubsetOf(other),
            "proper subset" => set.IsProperSubsetOf(other),
            "superset" => set.IsSupersetOf(other),
            "proper superset" => set.IsProperSupersetOf(other),
            "set equals" => set.SetEquals(other),
            "overlaps" => set.Overlaps(other),
            _ => throw new ArgumentOutOfRangeException(nameof(relation)),
        };

        Assert.Equal(expected, result);
        // Holds the expected value against the framework's set, so a wrong row in the table fails
        // here even if the set under test agrees with it.
        Assert.Equal(expected, ReferenceResult(relation, items, other));
    }

    /// <summary>
    /// Distinct elements are counted under the set's comparer. ["A", "b", "B"] comes down to two
    /// values, the same as the set, so the proper subset is false; ["A", "a"] comes down to one, so
    /// the proper superset is true.
    /// </summary>
    [Fact]
    public void Relation_ComparerOfSet_DecidesDistinctElements()
    {
        var set = new StringSet(["a", "b"], StringComparer.OrdinalIgnoreCase);

        Assert.True(set.SetEquals(["A", "a", "B"]));
        Assert.False(set.IsProperSubsetOf(["A", "b", "B"]));
        Assert.True(set.IsProperSupersetOf(["A", "a"]));
    }

    [Fact]
    public void SetEquals_FirstElementMissing_StopsReading()
    {
        // 1 is found and 9 is not, which settles the answer after two reads; the trailing 2 must
        // never be requested. Stopping early must still dispose the enumerator.
        var other = new CountingSequence<int>([1, 9, 2]);

        Assert.False(Set(1, 2).SetEquals(other));
        Assert.Equal(2, other.Read);
        Assert.True(other.Disposed);
    }

    [Fact]
    public void Overlaps_SharedElement_StopsReading()
    {
        // 5 is not shared and 2 is, so two reads decide the result and 7 stays unread.
        var other = new CountingSequence<int>([5, 2, 7]);

        Assert.True(Set(1, 2).Overlaps(other));
        Assert.Equal(2, other.Read);
        Assert.True(other.Disposed);
    }

    [Fact]
    public void IsSubsetOf_Other_ReadsAllOnce()
    {
        // The foreign 9 does not rule out a subset, so reading goes on until both 1 and 2 have
        // been seen. A single enumeration is required, which keeps sources that can be read only
        // once usable.
        var other = new CountingSequence<int>([9, 1, 2]);

        Assert.True(Set(1, 2).IsSubsetOf(other));
        Assert.Equal(3, other.Read);
        Assert.Equal(1, other.Enumerations);
    }

    /// <summary>
    /// With itself as the argument both sides have the same size, so equality and subset hold while
    /// the two proper relations fail.
    /// </summary>
    [Fact]
    public void Relation_OtherIsTheSet_ComparesWithItself()
    {
        var set = Set(1, 2, 3);

        Assert.True(set.SetEquals(set));
        Assert.True(set.IsSubsetOf(set));
        Assert.False(set.IsProperSubsetOf(set));
        Assert.False(set.IsProperSupersetOf(set));
    }

    /// <summary>
    /// Repeats in the other collection must count once. Toggling item by item would add 3 and
    /// remove it again for [2, 3, 3], and would bring 1 back for [1, 2, 1].
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, new[] { 2, 3, 3 }, new[] { 1, 3 })]
    [InlineData(new[] { 1, 2 }, new int[0], new[] { 1, 2 })]
    [InlineData(new int[0], new[] { 4, 4 }, new[] { 4 })]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2, 1 }, new int[0])]
    public void SymmetricExceptWith_Other_KeepsElementsInExactlyOne(int[] items, int[] other, int[] expected)
    {
        var set = Set(items);

        set.SymmetricExceptWith(other);

        // Both sides are sorted, so this theory checks membership only and leaves the resulting
        // order open.
        Assert.Equal(expected.Order(), set.Order());
    }

    [Fact]
    public void SymmetricExceptWith_RepeatsUnderSetComparer_CountOnce()
    {
        var set = new StringSet(["a"], StringComparer.OrdinalIgnoreCase);

        // "B" and "b" are one element under the set's comparer, so they must not cancel each other
        // out. The first spelling is stored, behind the existing "a".
        set.SymmetricExceptWith(["B", "b"]);

        Assert.Equal(["a", "B"], set.ToArray());
    }

    [Fact]
    public void SymmetricExceptWith_OtherIsTheSet_Empties()
    {
        var set = Set(1, 2);

        // The set is both source and target here. Removing elements while enumerating it would
        // raise the error for a changed set, so this case needs handling that does not read and
        // change at once.
        set.SymmetricExceptWith(set);

        Assert.Empty(set);
    }

    /// <summary>
    /// The surviving order is that of the set and not of the argument: {1, 2, 3} with [3, 1, 9, 1]
    /// gives 1, 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 3, 1, 9, 1 }, new[] { 1, 3 })]
    [InlineData(new[] { 1, 2 }, new int[0], new int[0])]
    [InlineData(new int[0], new[] { 1 }, new int[0])]
    [InlineData(new[] { 1, 2 }, new[] { 2, 1 }, new[] { 1, 2 })]
    public void IntersectWith_Other_KeepsSharedElementsInOrder(int[] items, int[] other, int[] expected)
    {
        var set = Set(items);

        set.IntersectWith(other);

        Assert.Equal(expected, set.ToArray());
    }

    [Fact]
    public void IntersectWith_OtherIsTheSet_LeavesSetUnchanged()
    {
        var set = Set(1, 2, 3);

        set.IntersectWith(set);

        Assert.Equal([1, 2, 3], set.ToArray());
    }

    [Fact]
    public void IntersectWith_OtherDerivedFromTheSet_ReadsBeforeChanging()
    {
        var set = Set(1, 2, 3, 4);

        // Where is lazy and reads from the very set being changed. The argument must be read to
        // its end before the first removal, or the next step of the query would throw
        // InvalidOperationException.
        set.IntersectWith(set.Where(x => x % 2 == 0));

        Assert.Equal([2, 4], set.ToArray());
    }

    [Fact]
    public void ExceptWith_AbsentElements_ChangesNothing()
    {
        var set = Set(1, 2);

        // The first call finds nothing to remove. The second removes 2 and then meets its repeat,
        // which is absent by then and must be ignored, leaving only 1.
        set.ExceptWith([3, 4]);
        set.ExceptWith([2, 2]);

        Assert.Equal([1], set.ToArray());
    }

    [Fact]
    public void ExceptWith_OtherIsTheSet_Empties()
    {
        var set = Set(1, 2, 3);

        set.ExceptWith(set);

        Assert.Empty(set);
    }

    [Fact]
    public void UnionWith_Other_StoresAbsentInOrder()
    {
        var set = Set(2);

        // 2 is already there and keeps its place, 3 and 1 are appended in the order they are read,
        // and the second 3 is ignored.
        set.UnionWith([3, 2, 1, 3]);

        Assert.Equal([2, 3, 1], set.ToArray());
    }

    [Fact]
    public void UnionWith_OtherFailsMidway_KeepsChangesMade()
    {
        var set = Set(1);

        // The source hands out 2 and 3 before it fails. Its exception reaches the caller
        // unchanged, and the elements added until then stay, so a union is not rolled back.
        Assert.Throws<InvalidOperationException>(() => set.UnionWith(FailAfter(2, 3)));

        Assert.Equal([1, 2, 3], set.ToArray());
    }

    [Fact]
    public void RemoveWhere_AllMatch_EmptiesAndGivesFormerCount()
    {
        var set = Set(1, 2, 3);

        Assert.Equal(3, set.RemoveWhere(_ => true));
        Assert.Empty(set);
    }

    [Fact]
    public void RemoveWhere_NoneMatch_GivesZeroAndKeepsSet()
    {
        var set = Set(1, 2, 3);
        var asked = new List<int>();

        // The predicate records its arguments, which shows that it is asked once per element, in
        // insertion order, even when nothing is removed.
        Assert.Equal(0, set.RemoveWhere(x => { asked.Add(x); return false; }));
        Assert.Equal([1, 2, 3], set.ToArray());
        Assert.Equal([1, 2, 3], asked);
    }

    [Fact]
    public void RemoveWhere_SomeMatch_RemovesThem()
    {
        var set = Set(1, 2, 3, 4);

        Assert.Equal(2, set.RemoveWhere(x => x > 2));
        Assert.Equal([1, 2], set.ToArray());
    }

    [Fact]
    public void RemoveWhere_EmptySet_NeverAsks()
    {
        // The null predicate shows that an empty set returns 0 without checking or calling it.
        Assert.Equal(0, Set().RemoveWhere(null!));
    }

    [Fact]
    public void RemoveWhere_NullMatchOnFilledSet_ThrowsNullReference()
    {
        // With one element the predicate is actually called, so null surfaces as
        // NullReferenceException and not as an argument error. Adding a null check would change
        // what this test and the one for the empty set pin down.
        Assert.Throws<NullReferenceException>(() => Set(1).RemoveWhere(null!));
    }

    [Fact]
    public void Clear_Filled_RemovesAll()
    {
        var set = Set(1, 2);

        set.Clear();
        set.TrimExcess();

        Assert.Empty(set);
        bool found = set.Contains(1);
        Assert.False(found);
    }

    [Fact]
    public void CopyTo_ArrayOfCount_WritesAllInOrder()
    {
        var array = new int[3];

        Set(7, 8, 9).CopyTo(array, 0);

        Assert.Equal([7, 8, 9], array);
    }

    /// <summary>
    /// Starting at index 1 leaves two slots for three elements. The room must be checked before the
    /// first write, since the array has to stay zeroed.
    /// </summary>
    [Fact]
    public void CopyTo_NoRoomAfterIndex_ThrowsArgumentAndWritesNothing()
    {
        var array = new int[3];

        var error = Assert.Throws<ArgumentException>(() => Set(7, 8, 9).CopyTo(array, 1));

        Assert.IsNotType<ArgumentOutOfRangeException>(error);
        Assert.Equal([0, 0, 0], array);
    }

    [Fact]
    public void CopyTo_EmptySetAtArrayEnd_WritesNothing()
    {
        var array = new int[2];

        // An index equal to the array's length is accepted when there is nothing to write.
        Set().CopyTo(array, 2);

        Assert.Equal([0, 0], array);
    }

    [Fact]
    public void CopyTo_WholeArrayTooShort_ThrowsArgumentAndWritesNothing()
    {
        var array = new int[2];

        Assert.Throws<ArgumentException>(() => Set(1, 2, 3).CopyTo(array));
        Assert.Equal([0, 0], array);
    }

    [Fact]
    public void CopyTo_WholeArray_WritesFromStart()
    {
        var array = new int[4];

        Set(5, 6).CopyTo(array);

        Assert.Equal([5, 6, 0, 0], array);
    }

    /// <summary>
    /// Columns are the element count, array length, start index, exception type and message. The
    /// last row breaks two rules at once, four elements for three slots and a negative index, and
    /// so fixes the order: the negative index is reported first.
    /// </summary>
    public static TheoryData<int, int, int, Type, string?> CopyToErrors => new()
    {
        { 3, 3, 4, typeof(ArgumentException), "arrayIndex is greater than the length of the destination array." },
        { 4, 3, 0, typeof(ArgumentException), "the Count property is larger than the size of the destination array." },
        { 1, 3, -1, typeof(ArgumentOutOfRangeException), null },
        { 4, 3, -1, typeof(ArgumentOutOfRangeException), null },
    };

    [Theory]
    [MemberData(nameof(CopyToErrors))]
    public void CopyTo_BadIndex_ThrowsInOrder(int count, int length, int index, Type kind, string? message)
    {
        var set = Set(Enumerable.Range(1, count).ToArray());
        var array = new int[length];

        var error = Assert.Throws(kind, () => set.CopyTo(array, index));

        if (message is not null)
        {
            // ArgumentException appends the parameter name to its message when it has one, so an
            // exact match also shows that none was set.
            Assert.Equal(message, error.Message);
        }
        else
        {
            Assert.Null(((ArgumentException)error).ParamName);
        }

        Assert.All(array, x => Assert.Equal(0, x));
    }

    /// <summary>
    /// The later calls pass a negative index or count along with the null array, so the null check
    /// has to come before the range checks.
    /// </summary>
    [Fact]
    public void CopyTo_NullArray_ThrowsArgumentNullFirst()
    {
        var set = Set(1);

        Assert.Equal("array", Assert.Throws<ArgumentNullException>(() => set.CopyTo(null!)).ParamName);
        Assert.Equal("array", Assert.Throws<ArgumentNullException>(() => set.CopyTo(null!, -1)).ParamName);
        Assert.Equal("array", Assert.Throws<ArgumentNullException>(() => set.CopyTo(null!, -1, -1)).ParamName);
    }

    /// <summary>
    /// The count is an upper limit on what is written, beginning with the first inserted element.
    /// Index 3 with count 0 is valid on an array of three, because the end of the array is an
    /// allowed start for an empty copy.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 0, 0, 0 })]
    [InlineData(0, 2, new[] { 7, 8, 0 })]
    [InlineData(1, 2, new[] { 0, 7, 8 })]
    [InlineData(0, 3, new[] { 7, 8, 9 })]
    [InlineData(3, 0, new[] { 0, 0, 0 })]
    public void CopyToCount_Room_WritesFirstElements(int index, int count, int[] expected)
    {
        var array = new int[3];

        Set(7, 8, 9).CopyTo(array, index, count);

        Assert.Equal(expected, array);
    }

    [Fact]
    public void CopyToCount_FewerElementsThanCount_WritesAll()
    {
        var array = new int[5];

        // Index 1 plus count 4 exactly fills the five slots. The set has only two elements, so the
        // last two slots keep their zeros.
        Set(1, 2).CopyTo(array, 1, 4);

        Assert.Equal([0, 1, 2, 0, 0], array);
    }

    /// <summary>
    /// The rows fix the order of the checks for an array of three: index 4 with count -1 reports
    /// the negative count, while index 4 with count 0 reports the index. In the last row 1 + 3
    /// exceeds 3, so the requested count must fit.
    /// </summary>
    public static TheoryData<int, int, Type, string?> CopyToCountErrors => new()
    {
        { -1, 0, typeof(ArgumentOutOfRangeException), null },
        { 0, -1, typeof(ArgumentOutOfRangeException), null },
        { 4, -1, typeof(ArgumentOutOfRangeException), null },
        { 4, 0, typeof(ArgumentException), "arrayIndex is greater than the length of the destination array." },
        { 1, 3, typeof(ArgumentException), "count is greater than the available space from the index to the end of the destination array." },
    };

    [Theory]
    [MemberData(nameof(CopyToCountErrors))]
    public void CopyToCount_BadArguments_ThrowsInOrder(int index, int count, Type kind, string? message)
    {
        var array = new int[3];

        var error = Assert.Throws(kind, () => Set(7, 8, 9).CopyTo(array, index, count));

        if (message is not null)
        {
            Assert.Equal(message, error.Message);
        }

        Assert.Equal([0, 0, 0], array);
    }

    [Fact]
    public void GetEnumerator_Unchanged_YieldsInsertionOrder()
    {
        var set = Set(3, 1, 2);
        var untyped = new List<object?>();
        foreach (object? item in (IEnumerable)set)
        {
            untyped.Add(item);
        }

        Assert.Equal([3, 1, 2], set.ToList());
        Assert.Equal([3, 1, 2], untyped);
    }

    /// <summary>
    /// Each action really alters {1, 2, 3}; one that left it as it was would belong in NonChanges.
    /// The text only labels the case.
    /// </summary>
    public static TheoryData<string, Action<IntSet>> Changes => new()
    {
        { "add", s => s.Add(9) },
        { "remove", s => s.Remove(1) },
        { "clear", s => s.Clear() },
        { "union", s => s.UnionWith([9]) },
        { "except", s => s.ExceptWith([2]) },
        { "symmetric except", s => s.SymmetricExceptWith([9]) },
        { "intersect", s => s.IntersectWith([1]) },
        { "remove where", s => s.RemoveWhere(x => x == 3) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void GetEnumerator_SetChangedDuringEnumeration_NextStepThrowsInvalidOperation(string change, Action<IntSet> apply)
    {
        _ = change;
        var set = Set(1, 2, 3);
        using var e = set.GetEnumerator();
        // One step is taken before the change, so the enumeration is already under way when the
        // set is altered.
        Assert.True(e.MoveNext());

        apply(set);

        Assert.Throws<InvalidOperationException>(() => e.MoveNext());
    }

    [Fact]
    public void GetEnumerator_ChangedOnLastElement_FinalStepThrows()
    {
        var set = Set(1);
        using var e = set.GetEnumerator();
        Assert.True(e.MoveNext());

        set.Remove(1);

        // Without the change this step would simply return false. The check for a changed set
        // therefore has to come before the check for the end.
        Assert.Throws<InvalidOperationException>(() => e.MoveNext());
    }

    [Fact]
    public void GetEnumerator_ChangedBeforeFirstStep_FirstStepThrows()
    {
        var set = Set(1, 2);
        // The state to compare with must be captured by GetEnumerator itself. If it were captured
        // on the first MoveNext, the Add below would go unnoticed.
        using var e = set.GetEnumerator();

        set.Add(3);

        Assert.Throws<InvalidOperationException>(() => e.MoveNext());
    }

    /// <summary>
    /// These calls leave {1, 2, 3} as it is and must not invalidate an enumerator, even though
    /// some, such as IntersectWith, are able to change a set.
    /// </summary>
    public static TheoryData<string, Action<IntSet>> NonChanges => new()
    {
        { "add present", s => s.Add(1) },
        { "remove absent", s => s.Remove(9) },
        { "except absent", s => s.ExceptWith([9]) },
        { "remove where none", s => s.RemoveWhere(_ => false) },
        { "intersect all", s => s.IntersectWith([1, 2, 3]) },
        { "relations", s => s.SetEquals([1]) },
    };

    [Theory]
    [MemberData(nameof(NonChanges))]
    public void GetEnumerator_CallThatChangesNothing_EnumerationGoesOn(string call, Action<IntSet> apply)
    {
        _ = call;
        var set = Set(1, 2, 3);
        var seen = new List<int>();
        foreach (int item in set)
        {
            // Runs on every step, the last included, so a call that wrongly counted as a change
            // would make the next step throw.
            apply(set);
            seen.Add(item);
        }

        Assert.Equal([1, 2, 3], seen);
    }

    [Fact]
    public void Enumerator_EveryMember_ThrowsNotImplemented()
    {
        // The nested Enumerator type is tested on a default value, as its members only throw. The
        // enumerators that GetEnumerator hands out in the other tests do work, so they must be of
        // another kind.
        var e = default(IntSet.Enumerator);
        IEnumerator untyped = e;

        Assert.Throws<NotImplementedException>(() => e.Current);
        Assert.Throws<NotImplementedException>(() => e.MoveNext());
        Assert.Throws<NotImplementedException>(() => e.Dispose());
        Assert.Throws<NotImplementedException>(() => untyped.Current);
        Assert.Throws<NotImplementedException>(() => untyped.Reset());
    }

    [Fact]
    public void GetObjectData_NullInfo_ThrowsArgumentNull()
    {
        var error = Assert.Throws<ArgumentNullException>(() => Set(1).GetObjectData(null!, default));

        Assert.Equal("info", error.ParamName);
    }

    [Fact]
    public void GetObjectData_Info_HoldsDictionaryForm()
    {
#pragma warning disable SYSLIB0050 // The formatter converter is only needed to build the info object.
        var info = new SerializationInfo(typeof(Dictionary<int, object?>), new FormatterConverter());
#pragma warning restore SYSLIB0050

        Set(4, 5).GetObjectData(info, default);

        // The elements are expected as the keys of a pair array stored under this name. The values
        // are not examined, and the keys are sorted before comparing because their order is left
        // open.
        var pairs = (KeyValuePair<int, object?>[])info.GetValue("KeyValuePairs", typeof(KeyValuePair<int, object?>[]))!;
        Assert.Equal([4, 5], pairs.Select(p => p.Key).Order());
    }

    /// <summary>
    /// The last arm takes every other name as "overlaps". The theory's own switch runs first and
    /// throws on unknown names, so none of them gets this far.
    /// </summary>
    private static bool ReferenceResult(string relation, int[] items, int[] other)
    {
        var reference = new System.Collections.Generic.HashSet<int>(items);
        return relation switch
        {
            "subset" => reference.IsSubsetOf(other),
            "proper subset" => reference.IsProperSubsetOf(other),
            "superset" => reference.IsSupersetOf(other),
            "proper superset" => reference.IsProperSupersetOf(other),
            "set equals" => reference.SetEquals(other),
            _ => reference.Overlaps(other),
        };
    }

    /// <summary>
    /// As an iterator it throws only when the consumer asks for an item beyond the last one, so
    /// FailAfter(2, 3) delivers both values first.
    /// </summary>
    private static IEnumerable<int> FailAfter(params int[] items)
    {
        foreach (int item in items)
        {
            yield return item;
        }

        throw new InvalidOperationException("source failed");
    }

    /// <summary>
    /// Wraps a list and records how it is consumed. The counters are never reset and add up over
    /// repeated enumerations, so a test should use a new instance.
    /// </summary>
    private sealed class CountingSequence<T>(IReadOnlyList<T> items) : IEnumerable<T>
    {
        public int Read { get; private set; }

        public int Enumerations { get; private set; }

        public bool Disposed { get; private set; }

        public IEnumerator<T> GetEnumerator()
        {
            // The body of an iterator starts with the first MoveNext, so this counts enumerations
            // that were begun, not mere calls of GetEnumerator.
            Enumerations++;
            try
            {
                foreach (T item in items)
                {
                    Read++;
                    yield return item;
                }
            }
            finally
            {
                // Reached when the items run out or when a consumer that stopped early disposes
                // the enumerator. After a partial read without Dispose the flag stays false, which
                // is what the early-exit tests rely on.
                Disposed = true;
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
