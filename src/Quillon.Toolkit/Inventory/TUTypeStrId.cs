using System.Runtime.CompilerServices;
using Evac.Engine;

namespace Quillon.Toolkit.Inventory;

/// <summary>
/// The identity of a countable thing: a category and a string id. Two identities are the same thing when the categories
/// are equal and the ids are equal as ordinal strings (two null ids are equal; null and "" are not). Used as an
/// <see cref="Inventory{TUType}"/> key, so its fields must not change while it is stored.
/// </summary>
/// <typeparam name="EnumType">The category enumeration, backed by a 32-bit integer.</typeparam>
[Serializable]
public class TUTypeStrId<EnumType> : IEquatable<TUTypeStrId<EnumType>> where EnumType : struct, Enum
{
    /// <summary>The category; required in a stored identity, so that a damaged name cannot turn one count into another.</summary>
    [Required] public EnumType type;

    /// <summary>The id inside the category; may be empty or null.</summary>
    public string? id;

    /// <summary>An identity with the first category and an empty id, for the serialiser to fill in.</summary>
    public TUTypeStrId() : this(default, "")
    {
    }

    public TUTypeStrId(EnumType type, string? id)
    {
        this.type = type;
        this.id = id;
    }

    /// <summary>True only for another <see cref="TUTypeStrId{EnumType}"/> (or derived) of the same category and id.</summary>
    public override bool Equals(object? obj) => obj is TUTypeStrId<EnumType> other && Equals(other);

    /// <summary>Same category and ordinally equal id; false for null.</summary>
    public bool Equals(TUTypeStrId<EnumType>? other) =>
        other is not null && EqualityComparer<EnumType>.Default.Equals(type, other.type) && string.Equals(id, other.id, StringComparison.Ordinal);

    /// <summary>
    /// category value × (−1521134295) + string hash of the id (0 for null) + 1606989095, wrapping in 32 bits.
    /// The string hash is per process, so the result must never be stored.
    /// </summary>
    public override int GetHashCode() =>
        unchecked(CategoryValue(type) * -1521134295 + (id?.GetHashCode() ?? 0) + 1606989095);

    public static bool operator ==(TUTypeStrId<EnumType>? a, TUTypeStrId<EnumType>? b)
    {
        if (ReferenceEquals(a, b))
            return true;
        if (a is null || b is null)
            return false;
        return a.Equals(b);
    }

    public static bool operator !=(TUTypeStrId<EnumType>? a, TUTypeStrId<EnumType>? b) => !(a == b);

    public override string ToString() => $"{type}:{id}";

    /// <summary>The integer value of a 32-bit category without boxing; other widths fall back to the enumeration's own hash.</summary>
    static int CategoryValue(EnumType value) =>
        Unsafe.SizeOf<EnumType>() == sizeof(int) ? Unsafe.As<EnumType, int>(ref value) : value.GetHashCode();
}
