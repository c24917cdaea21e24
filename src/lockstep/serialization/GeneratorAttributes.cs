namespace Kelvane.Lockstep.Serialization;

// The code generator knows attributes only by the names its configuration lists; none acts by itself.

/// <summary>Marks a type for which no code is to be generated.</summary>
public class NoGenCodeAttribute : Attribute;

/// <summary>Marks a non-public field that is to be serialized.</summary>
public class ToBytesAttribute : Attribute;

/// <summary>Marks a member that is not to be serialized.</summary>
public class NoToBytesAttribute : Attribute;

/// <summary>Marks a type whose serialization is written by hand.</summary>
public class SelfImplementAttribute : Attribute;

/// <summary>Marks a type that is stored as an extension record.</summary>
public class ExtFormatAttribute : Attribute;

/// <summary>Marks a message that is meant for the unreliable channel.</summary>
public class UdpAttribute : Attribute;

/// <summary>Gives a member its slot in an extension record.</summary>
public class IndexAttribute(int idx) : Attribute
{
    public int idx = idx;
}

/// <summary>Gives a type its id in extension records.</summary>
public class TypeIdAttribute(int idx) : Attribute
{
    public int idx = idx;
}

/// <summary>States whether a collection's count fits in one byte or needs two.</summary>
public class Limited(bool isLess255) : Attribute
{
    public bool le255 = isLess255;
    public bool le65535 = !isLess255;

    public Limited()
        : this(false) { }
}
