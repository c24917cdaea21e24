using System.Runtime.CompilerServices;
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Frames;

/// <summary>One player's commands for one tick.</summary>
public class Msg_PlayerInput : BaseMsg
{
    /// <summary>Free for the game's use; it does not travel.</summary>
    public byte[]? InputDatas;
    public bool IsMiss;
    public byte ActorId;
    public int Tick;

    /// <summary>At most 255 commands; null when there are none.</summary>
    public InputCmd[]? Commands;
    public float timeSinceStartUp;

    public Msg_PlayerInput() { }

    public Msg_PlayerInput(int tick, byte actorID, List<InputCmd>? inputs)
        : this(tick, actorID, inputs?.ToArray()) { }

    /// <summary>Keeps the array itself, not a copy.</summary>
    [OverloadResolutionPriority(1)]
    public Msg_PlayerInput(int tick, byte actorID, InputCmd[]? inputs = null)
    {
        Tick = tick;
        ActorId = actorID;
        Commands = inputs is { Length: > 0 } ? inputs : null;
    }

    public override void Serialize(Serializer writer)
    {
        writer.Write(timeSinceStartUp);
        writer.Write(IsMiss);
        writer.Write(ActorId);
        writer.Write(Tick);
        WriteCommands(writer);
    }

    public override void Deserialize(Deserializer reader)
    {
        timeSinceStartUp = reader.ReadSingle();
        IsMiss = reader.ReadBoolean();
        ActorId = reader.ReadByte();
        Tick = reader.ReadInt32();
        ReadCommands(reader);
    }

    /// <summary>Does nothing: inputs are not merged.</summary>
    public void Combine(Msg_PlayerInput inputb) { }

    /// <summary>Compares the tick and the commands, whoever gave them.</summary>
    public bool Equals(Msg_PlayerInput? other) =>
        other is not null && Tick == other.Tick && Commands.EqualsEx(other.Commands);

    public override bool Equals(object? obj) => Equals(obj as Msg_PlayerInput);

    /// <summary>Zero for every tick below 2^24, so an input makes a poor key.</summary>
    public override int GetHashCode() => Tick & (ActorId << 24);

    internal void WriteCommands(Serializer writer)
    {
        var commands = Commands ?? [];
        writer.WriteCount8(commands.Length);
        foreach (var command in commands)
            command.Serialize(writer);
    }

    internal void ReadCommands(Deserializer reader)
    {
        int count = reader.ReadByte();
        var commands = count > 0 ? new InputCmd[count] : null;
        for (var i = 0; i < count; i++)
            commands![i] = new InputCmd(reader.ReadBytes_255());
        Commands = commands;
    }
}
