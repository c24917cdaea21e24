using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages;

/// <summary>A player's name and the game's own data about them.</summary>
public class UserGameInfo : BaseMsg
{
    public string? Name;
    public byte[]? Data;

    public override void Serialize(Serializer writer)
    {
        writer.Write(Name);
        writer.Write(Data);
    }

    public override void Deserialize(Deserializer reader)
    {
        Name = reader.ReadString();
        Data = reader.ReadBytes();
    }
}
