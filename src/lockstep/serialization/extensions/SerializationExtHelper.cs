namespace Kelvane.Lockstep.Serialization.Extensions;

/// <summary>Makes an empty object of a record type, for the reader to fill.</summary>
public delegate object? FuncCreateObject();

/// <summary>Reads one entry of a slot table, for the game's own readers.</summary>
public delegate int FuncReadSlot(uint vTblOffset, int idx);

/// <summary>The process-wide table of extension record types, by id.</summary>
public static class SerializationExtHelper
{
    private static readonly HashSet<ushort> _typeidHashset = [];
    private static readonly HashSet<ushort> _isStruct = [];
    private static readonly Dictionary<ushort, FuncCreateObject> _typeid2FuncCreate = [];

    /// <summary>Registers a type, and returns whether the id is new. Only a value type needs no factory.</summary>
    public static bool RegisterType<T>(ushort id, FuncCreateObject? func = null)
    {
        if (func is not null)
            _typeid2FuncCreate[id] = func;
        if (typeof(T).IsValueType)
            _isStruct.Add(id);
        else if (func is null)
            throw new ArgumentException("Class must have a Factory Function" + id);
        return _typeidHashset.Add(id);
    }

    public static bool IsStruct(ushort id) => _isStruct.Contains(id);

    public static bool HasType(ushort id) => _typeidHashset.Contains(id);

    public static T? CreateType<T>(ushort id) => IsStruct(id) ? default : (T?)_typeid2FuncCreate[id]();
}
