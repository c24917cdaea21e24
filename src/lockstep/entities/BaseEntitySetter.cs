using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Entities;

/// <summary>The base of generated setters, each of which gives an entity its configured components.</summary>
public class BaseEntitySetter : BaseFormater
{
    protected static readonly Dictionary<Type, int> type2Idx = [];
    protected static Dictionary<string, int>? _name2Idx;

    /// <summary>Replaces the table from component name to index.</summary>
    public static void UpdateEntityConfigLUT(Dictionary<string, int> name2Idx) => _name2Idx = name2Idx;

    public virtual void SetComponentsTo(object targetEntity) { }
}
