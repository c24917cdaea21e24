namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>Gives a node class its menu text and type id in editing tools.</summary>
public class StringInfoAttribute(string menu, int idx) : Attribute
{
    public int idx = idx;
    public string menu = menu;
}

/// <summary>Gives a built-in node class its menu text and type id in editing tools.</summary>
public class BuildInNodeAttribute(string menu, EBTBuildInTypeIdx eidx) : StringInfoAttribute(menu, (int)eidx)
{
    public BuildInNodeAttribute(Type type, EBTBuildInTypeIdx eidx)
        : this(type.Name, eidx) { }
}
