namespace Kelvane.Lockstep.Entities.Definitions;

/// <summary>Marks a definition as a signal.</summary>
public class SignalAttribute : Attribute;

/// <summary>Marks a definition that only serves as a base.</summary>
public class AbstractAttribute : Attribute;

/// <summary>Hides a definition or a member from the tools.</summary>
public class IgnoreAttribute : Attribute;

/// <summary>The number of entities of a definition.</summary>
public class EntityCountAttribute(int count) : Attribute
{
    public int count = count;
}

/// <summary>Names an attribute for the generated code to carry.</summary>
public class AttributeAttribute(string name) : Attribute
{
    public string name = name;
}
