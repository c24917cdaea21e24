namespace Kelvane.Lockstep.Serialization.Extensions;

/// <summary>Marks a type whose stored form stays readable from version to version.</summary>
public interface ICompatible;

/// <summary>A type stored as an extension record, whose slot table lets versions add and drop fields.</summary>
public interface ICompatibleExt
{
    void SerializeExt(Serializer writer);

    /// <summary>
    /// Reads each slot through <see cref="Deserializer.SetSlotOffset"/>. A slot at or beyond
    /// <paramref name="vTableLen"/> / <paramref name="slotSize"/> is absent.
    /// </summary>
    void DeserializeExt(Deserializer reader, int dataOffset, int vTblOffset, int vTableLen, byte slotSize);
}
