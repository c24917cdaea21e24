using Kelvane.Mathematics.Decimals;

namespace Kelvane.Lockstep.Serialization.Extensions.Samples;

/// <summary>A sample that mixes plain classes with extension records, and is not a record itself.</summary>
public class CompositeClass
{
    public NormalClass? val2;
    public TestClass2? val3;
    public TestClassBase?[]? val4;
    public NormalClass? val5;
}

/// <summary>A sample that is not an extension record.</summary>
public class NormalClass
{
    public float val2 = 100;
    public bool val3;
    public int[]? val4;
}

/// <summary>A derived sample with no record of its own: it is stored as its base.</summary>
public class TestClass2 : TestClassBase
{
    public LVector3 val5;
}
