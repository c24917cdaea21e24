/*
 * Checks the file walk against a temporary folder, and the type searches against the small class
 * family nested at the end. Found names are sorted before comparing, so the order in which a
 * search reports them does not matter.
 */
using Kelvane.Lockstep.Tooling;

namespace Kelvane.Lockstep.Tests;

[Collection(ProcessWide.Name)]
public sealed class ToolingTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Patterns are split at the bar and ignore case, so *.CS finds a.cs; *.* also takes c, which
    /// has no dot. The missing.cs start was never written, yet it is reported as if it were a file.
    /// </summary>
    [Theory]
    [InlineData("", "*.CS|*.txt", false, "a.cs b.TXT")]
    [InlineData("", "*.cs", true, "a.cs d.cs")]
    [InlineData("", "*.*", false, "a.cs b.TXT c")]
    [InlineData("missing.cs", "*.cs|*.txt", false, "missing.cs")]
    public void A_walk_reports_the_files_that_match(string start, string patterns, bool recursive, string expected)
    {
        foreach (var name in new[] { "a.cs", "b.TXT", "c", "sub/d.cs" })
            _folder.Write(name);
        var found = new List<string>();
        PathUtil.Walk(_folder[start], patterns, file => found.Add(Path.GetFileName(file)), false, recursive);
        Assert.Equal(expected.Split(' '), found.Order());
    }

    [Fact]
    public void Searches_cover_registered_assemblies_and_skip_what_is_ignored()
    {
        // Searching before registering shows that a list already built does not hide the assembly
        // added next.
        ReflectionUtility.GetTypes();
        ReflectionUtility.RegisterAssembly(typeof(Shape).Assembly);
        Assert.Same(ReflectionUtility.GetTypes(), ReflectionUtility.GetTypes());
        Assert.Contains(typeof(Utils), ReflectionUtility.GetTypes());

        Assert.Equal(["Circle", "Ring"], Names(ReflectionUtility.GetSubTypes(typeof(Shape))));
        Assert.Equal(["Circle"], Names(ReflectionUtility.GetSubTypes(typeof(Shape), typeof(RoundAttribute))));
        // Ring has the attribute only through Circle: this search counts that, the one above does
        // not.
        Assert.Equal(["Circle", "Ring"], Names(ReflectionUtility.GetAttriTypes(typeof(RoundAttribute), true)));
        Assert.Equal(["Circle", "Hidden", "Ring", "Shape"], Names(ReflectionUtility.GetInterfaces(typeof(Shape))));
        // The ignore mark drops Skipped, whose type derives from Shape, but not Exact, whose type
        // is Shape itself.
        Assert.Equal(["Exact", "Sub"], Names(ReflectionUtility.GetFieldsOfType(typeof(Hidden), typeof(Shape))));

        static IEnumerable<string> Names(System.Reflection.MemberInfo[] found) => found.Select(m => m.Name).Order();
    }

    private sealed class RoundAttribute : Attribute;

    private abstract class Shape;

    [Round]
    private class Circle : Shape;

    private sealed class Ring : Circle;

    [ReflectionUtility.ReflectionSearchIgnore]
    private sealed class Hidden : Shape
    {
        [ReflectionUtility.ReflectionSearchIgnore]
        public Shape? Exact = null;

        [ReflectionUtility.ReflectionSearchIgnore]
        public Circle? Skipped = null;
        public Circle? Sub = null;
    }
}
