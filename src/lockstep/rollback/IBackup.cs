using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Rollback;

/// <summary>An object that can write a snapshot of itself and return to one.</summary>
public interface IBackup
{
    void WriteBackup(Serializer writer);

    void ReadBackup(Deserializer reader);
}

/// <summary>An object that has work to do once a whole snapshot is read.</summary>
public interface IAfterBackup
{
    void OnAfterDeserialize();
}
