/*
 * Stores a 3×3 fixed-point matrix as nine raw longs and multiplies it with vectors and other
 * matrices. Both indexers reach the fields through the reference that Element returns, while
 * GetRow and GetColumn read them directly. A matrix product is three matrix-by-vector products,
 * which in turn are dot products of rows. Equality and hashing work on whole columns.
 */
using System.Diagnostics.CodeAnalysis;

namespace Kelvane.Mathematics.Decimals;

/// <summary>A 3×3 matrix for column vectors. Field mRC is the raw value at row R, column C.</summary>
public struct LMatrix33(LVector3 column0, LVector3 column1, LVector3 column2) : IEquatable<LMatrix33>
{
    public static readonly LMatrix33 zero = new(LVector3.zero, LVector3.zero, LVector3.zero);
    public static readonly LMatrix33 identity = new(LVector3.right, LVector3.up, LVector3.forward);

    /// <summary>
    /// Copies raw values without scaling. These initializers run with the primary constructor;
    /// default(LMatrix33) skips them and equals zero, not identity.
    /// </summary>
    public long m00 = column0._x;
    public long m10 = column0._y;
    public long m20 = column0._z;
    public long m01 = column1._x;
    public long m11 = column1._y;
    public long m21 = column1._z;
    public long m02 = column2._x;
    public long m12 = column2._y;
    public long m22 = column2._z;

    /// <summary>
    /// Maps to the column-major index: row 1, column 2 gives 1 + 2 * 3 = 7, which is m12. Keep both
    /// arguments within 0 to 2, because the range check sees just the combined index.
    /// </summary>
    public LFloat this[int row, int column]
    {
        get => this[row + column * 3];
        set => this[row + column * 3] = value;
    }

    /// <summary>The elements in column-major order.</summary>
    public LFloat this[int index]
    {
        get => new(true, Element(index));
        set => Element(index) = value._val;
    }

    /// <summary>
    /// Column c of the product is lhs applied to column c of rhs, so the result acts as rhs first,
    /// then lhs.
    /// </summary>
    public static LMatrix33 operator *(LMatrix33 lhs, LMatrix33 rhs) =>
        new(lhs * rhs.GetColumn(0), lhs * rhs.GetColumn(1), lhs * rhs.GetColumn(2));

    /// <summary>
    /// Dot adds three raw products before dividing once, so a component is truncated a single time.
    /// </summary>
    public static LVector3 operator *(LMatrix33 lhs, LVector3 vector3) =>
        new(
            LVector3.Dot(lhs.GetRow(0), vector3),
            LVector3.Dot(lhs.GetRow(1), vector3),
            LVector3.Dot(lhs.GetRow(2), vector3)
        );

    public static bool operator ==(LMatrix33 lhs, LMatrix33 rhs) => lhs.Equals(rhs);

    public static bool operator !=(LMatrix33 lhs, LMatrix33 rhs) => !lhs.Equals(rhs);

    public readonly LVector3 GetColumn(int index) =>
        index switch
        {
            0 => new(true, m00, m10, m20),
            1 => new(true, m01, m11, m21),
            2 => new(true, m02, m12, m22),
            _ => throw new IndexOutOfRangeException("Invalid column index!"),
        };

    public readonly LVector3 GetRow(int index) =>
        index switch
        {
            0 => new(true, m00, m01, m02),
            1 => new(true, m10, m11, m12),
            2 => new(true, m20, m21, m22),
            _ => throw new IndexOutOfRangeException("Invalid row index!"),
        };

    /// <summary>
    /// A column index of 3 gives element 9 and throws at row 0, before anything is written.
    /// </summary>
    public void SetColumn(int index, LVector3 column)
    {
        for (var row = 0; row < 3; row++)
            this[row, index] = column[row];
    }

    public void SetRow(int index, LVector3 row)
    {
        for (var column = 0; column < 3; column++)
            this[index, column] = row[column];
    }

    /// <summary>
    /// Compares raw values exactly, so results that differ by one rounding step are unequal.
    /// </summary>
    public readonly bool Equals(LMatrix33 other) =>
        GetColumn(0) == other.GetColumn(0) && GetColumn(1) == other.GetColumn(1) && GetColumn(2) == other.GetColumn(2);

    public override readonly bool Equals(object? other) => other is LMatrix33 matrix && Equals(matrix);

    public override readonly int GetHashCode() =>
        GetColumn(0).GetHashCode() ^ (GetColumn(1).GetHashCode() << 2) ^ (GetColumn(2).GetHashCode() >> 2);

    /// <summary>
    /// UnscopedRef lets a struct method return a reference to its own field; the compiler rejects
    /// these returns without it. The case order must match row + column * 3.
    /// </summary>
    [UnscopedRef]
    private ref long Element(int index)
    {
        switch (index)
        {
            case 0:
                return ref m00;
            case 1:
                return ref m10;
            case 2:
                return ref m20;
            case 3:
                return ref m01;
            case 4:
                return ref m11;
            case 5:
                return ref m21;
            case 6:
                return ref m02;
            case 7:
                return ref m12;
            case 8:
                return ref m22;
            default:
                throw new IndexOutOfRangeException("Invalid matrix index!");
        }
    }
}
