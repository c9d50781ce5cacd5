namespace Klondike.Platform;

/// <summary>
/// Names the live objects of one kind by a stable number, so that a stored record refers to an object instead of
/// holding a copy of it, and reading it back finds the same object again. Whoever reads or writes such a record
/// puts one among the serializer's converters.
/// </summary>
public interface IRecordReferences<T> where T : class
{
    /// <summary>The one field of a reference: a card is written as {"card":i}.</summary>
    string ReferenceName { get; }

    /// <summary>The number of a live object; an object it does not know is refused with a JSON error.</summary>
    int IndexOf(T item);

    /// <summary>The live object a number names; a number that names none is refused with a JSON error.</summary>
    T At(int index);
}
