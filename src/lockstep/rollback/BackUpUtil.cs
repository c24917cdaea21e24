/*
 * Saves and restores lists of objects that snapshot themselves, and dumps lists as text. Write and
 * ReadArray must keep the same order of count, flag and snapshot, and ReadList builds on
 * ReadArray. A null list is written as count 0, so it reads back as empty.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Rollback;

/// <summary>Lists in backups: a 32-bit count, then for each element a null flag and its snapshot.</summary>
public static class BackUpUtil
{
    public static void Write<T>(this Serializer writer, IList<T>? lst)
        where T : IBackup?
    {
        writer.Write(lst?.Count ?? 0);
        foreach (var element in lst ?? [])
        {
            writer.Write(element is null);
            element?.WriteBackup(writer);
        }
    }

    /// <summary>The second argument only selects the type.</summary>
    public static T[] ReadArray<T>(this Deserializer reader, T[]? _)
        where T : IBackup?, new()
    {
        var count = reader.ReadInt32();
        // Each element takes at least its flag byte, so a count of 1000 with 10 bytes left fails
        // before the array is allocated. A negative count fails too.
        reader.Require(count);
        var elements = new T[count];
        for (var i = 0; i < count; i++)
        {
            // True means the element was null: no snapshot follows, and the slot keeps its
            // default.
            if (reader.ReadBoolean())
                continue;
            var element = new T();
            element.ReadBackup(reader);
            elements[i] = element;
        }
        return elements;
    }

    /// <inheritdoc cref="ReadArray"/>
    public static List<T> ReadList<T>(this Deserializer reader, IList<T>? _)
        where T : IBackup?, new() => [.. ReadArray<T>(reader, null)];

    public static void DumpList(string name, IList? lst, StringBuilder sb, string prefix)
    {
        var count = lst?.Count ?? 0;
        sb.AppendLine(CultureInfo.InvariantCulture, $"{prefix} {name} Count:{count}").Append('[');
        for (var i = 0; i < count; i++)
        {
            // Elements that describe themselves get one more tab of indent; others appear as index
            // and value, such as 2:null.
            if (lst![i] is IDumpStr dumpable)
                dumpable.DumpStr(sb, "\t" + prefix);
            else
                sb.Append(CultureInfo.InvariantCulture, $"{i}:{lst[i] ?? "null"}");
        }
        sb.Append(']');
    }
}
