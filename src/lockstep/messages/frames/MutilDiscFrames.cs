/*
 * Sends a start tick beside an array of ServerFrame objects that may contain null entries.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Frames;

/// <summary>Frames that each carry their own tick.</summary>
public class MutilDiscFrames : BaseMsg
{
    /// <summary>
    /// Not used to number the frames, unlike in MutilFrames: with startTick 10, the entries may
    /// hold ticks 10 and 13, and those values stand.
    /// </summary>
    public int startTick;
    public ServerFrame?[]? frames;

    public override void Serialize(Serializer writer)
    {
        writer.Write(startTick);
        writer.Write(frames);
    }

    public override void Deserialize(Deserializer reader)
    {
        startTick = reader.ReadInt32();
        frames = reader.ReadArray(frames);
    }
}
