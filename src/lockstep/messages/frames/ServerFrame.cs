using System.Diagnostics.CodeAnalysis;
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Frames;

/// <summary>Every player's commands for one tick. A player is identified by position in <see cref="Inputs"/>.</summary>
/// <remarks>
/// The inputs travel as one blob that is built once. Setting either property discards it; changing an input or a
/// command in place does not.
/// </remarks>
public class ServerFrame : BaseMsg
{
    /// <summary>The cached blob.</summary>
    public byte[]? inputDatas;
    public int tick;

    private Msg_PlayerInput[]? _inputs;
    private byte[]? _serverInputs;

    public Msg_PlayerInput[]? Inputs
    {
        get => _inputs;
        set => (_inputs, inputDatas) = (value, null);
    }

    /// <summary>The server's own input for the tick, at most 255 bytes.</summary>
    public byte[]? ServerInputs
    {
        get => _serverInputs;
        set => (_serverInputs, inputDatas) = (value, null);
    }

    /// <summary>Builds the blob unless it is cached.</summary>
    [MemberNotNull(nameof(inputDatas))]
    public void BeforeSerialize()
    {
        if (inputDatas is not null)
            return;
        var writer = new Serializer();
        var inputs = _inputs ?? [];
        writer.WriteCount8(inputs.Length);
        foreach (var input in inputs)
            input.WriteCommands(writer);
        writer.WriteBytes_255(_serverInputs);
        inputDatas = writer.CopyData();
    }

    /// <summary>Unpacks the blob, and keeps it. No blob means no players.</summary>
    public void AfterDeserialize()
    {
        if (inputDatas is null)
        {
            (_inputs, _serverInputs) = ([], null);
            return;
        }
        var reader = new Deserializer(inputDatas);
        var inputs = new Msg_PlayerInput[reader.ReadByte()];
        for (var i = 0; i < inputs.Length; i++)
        {
            inputs[i] = new Msg_PlayerInput(tick, (byte)i);
            inputs[i].ReadCommands(reader);
        }
        (_inputs, _serverInputs) = (inputs, reader.ReadBytes_255());
    }

    public override void Serialize(Serializer writer)
    {
        BeforeSerialize();
        writer.Write(tick);
        writer.Write(inputDatas);
    }

    public override void Deserialize(Deserializer reader)
    {
        tick = reader.ReadInt32();
        inputDatas = reader.ReadBytes();
        AfterDeserialize();
    }

    public bool Equals(ServerFrame? frame)
    {
        if (frame is null || tick != frame.tick)
            return false;
        BeforeSerialize();
        frame.BeforeSerialize();
        return inputDatas.EqualsEx(frame.inputDatas);
    }

    public override bool Equals(object? obj) => Equals(obj as ServerFrame);

    public override int GetHashCode() => tick;

    public override string ToString() => $"t:{tick} inputNum:{inputDatas?.Length ?? 0}";
}
