using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>What an editing tool knows of a node. Only the annotation is stored, behind a 32-bit zero.</summary>
public class BaseNodeData : BaseFormater
{
    public string? AnnotationStr;
    public bool IsSpread = true;
    public bool IsCondition;

    public override void Serialize(Serializer writer)
    {
        writer.Write(0);
        writer.Write(AnnotationStr);
    }

    public override void Deserialize(Deserializer reader)
    {
        reader.ReadInt32();
        AnnotationStr = reader.ReadString();
    }
}
