using System.Runtime.InteropServices;

namespace Kelvane.Mathematics.Algebra;

/// <summary>Gauss-Jordan elimination, and the 3×3 inverse found by running it on [matrix | identity].</summary>
public static class Matrix3x6
{
    /// <summary>Eliminates the first m rows and n columns in place, with partial pivoting.</summary>
    /// <returns>False when a pivot column is exactly zero; the array then keeps the state reached.</returns>
    public static bool Gauss(Fix64[,] M, int m, int n)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(m, Math.Min(M.GetLength(0), M.GetLength(1)));
        ArgumentOutOfRangeException.ThrowIfGreaterThan(n, M.GetLength(1));
        return m <= 0 || Gauss(MemoryMarshal.CreateSpan(ref M[0, 0], M.Length), M.GetLength(1), m, n);
    }

    /// <summary>Inverts a matrix. A singular one gives false and the zero matrix.</summary>
    public static bool Invert(ref Matrix3x3 m, out Matrix3x3 r)
    {
        r = m;
        return InvertInPlace(MemoryMarshal.Cast<Matrix3x3, Fix64>(new Span<Matrix3x3>(ref r)), 3);
    }

    /// <summary>Replaces a square row-major matrix by its inverse, or by zeros if it has none.</summary>
    internal static bool InvertInPlace(Span<Fix64> matrix, int size)
    {
        var width = 2 * size;
        Span<Fix64> augmented = stackalloc Fix64[size * width];
        augmented.Clear();
        for (var row = 0; row < size; row++)
        {
            matrix.Slice(row * size, size).CopyTo(augmented[(row * width)..]);
            augmented[row * width + size + row] = F64.C1;
        }

        if (!Gauss(augmented, width, size, width))
        {
            matrix.Clear();
            return false;
        }

        for (var row = 0; row < size; row++)
            augmented.Slice(row * width + size, size).CopyTo(matrix[(row * size)..]);
        return true;
    }

    private static bool Gauss(Span<Fix64> entries, int stride, int rows, int columns)
    {
        for (var i = 0; i < rows; i++)
        {
            var pivot = FindPivotRow(entries, stride, rows, i);
            if (entries[pivot * stride + i] == F64.C0)
                return false;

            var pivotRow = entries.Slice(i * stride, columns);
            if (pivot != i)
                Swap(pivotRow, entries.Slice(pivot * stride, columns));

            var scale = F64.C1 / pivotRow[i];
            pivotRow[i] = F64.C1;
            for (var k = i + 1; k < pivotRow.Length; k++)
                pivotRow[k] *= scale;

            for (var j = 0; j < rows; j++)
            {
                if (j != i)
                    Eliminate(entries.Slice(j * stride, columns), pivotRow, i);
            }
        }
        return true;
    }

    /// <summary>
    /// The row, from the diagonal down, with the largest entry in a column. Ties go to the later row.
    /// </summary>
    private static int FindPivotRow(ReadOnlySpan<Fix64> entries, int stride, int rows, int column)
    {
        var pivot = column;
        var largest = F64.C0;
        for (var row = column; row < rows; row++)
        {
            var magnitude = Fix64.Abs(entries[row * stride + column]);
            if (magnitude >= largest)
                (pivot, largest) = (row, magnitude);
        }
        return pivot;
    }

    private static void Swap(Span<Fix64> a, Span<Fix64> b)
    {
        for (var k = 0; k < a.Length; k++)
            (a[k], b[k]) = (b[k], a[k]);
    }

    private static void Eliminate(Span<Fix64> row, ReadOnlySpan<Fix64> pivotRow, int column)
    {
        var factor = row[column];
        row[column] = F64.C0;
        for (var k = column + 1; k < row.Length; k++)
            row[k] -= factor * pivotRow[k];
    }
}
