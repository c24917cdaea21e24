namespace Kelvane.Physics.Collision.Shapes;

/// <summary>
/// The member list of a shape made from other shapes. A change of the list that the shape refuses is taken back, and a
/// change inside a member is refused when the shape, made again from its members, would refuse it.
/// </summary>
internal sealed class MemberList<T>
{
    private readonly ObservableList<T> list;
    private readonly Func<T, ConvexShape> shapeOf;
    private readonly Func<T, ConvexShape, T> withShape;
    private readonly Action<T[]> require;
    private readonly Action<CollisionShape, object> requireMember;
    private T[] accepted = [];

    /// <param name="list">The list, which holds the members that the shape was made from.</param>
    /// <param name="shapeOf">The shape of a member.</param>
    /// <param name="withShape">A member with another shape in the same place.</param>
    /// <param name="require">Refuses members that the shape could not be made from.</param>
    /// <param name="onChanged">Brings the shape up to date with its list, or refuses the list.</param>
    public MemberList(
        ObservableList<T> list,
        Func<T, ConvexShape> shapeOf,
        Func<T, ConvexShape, T> withShape,
        Action<T[]> require,
        Action onChanged
    )
    {
        (this.list, this.shapeOf, this.withShape, this.require) = (list, shapeOf, withShape, require);
        requireMember = RequireMember;
        Accept();
        list.Changed += _ => OnChanged(onChanged);
    }

    private void OnChanged(Action onChanged)
    {
        try
        {
            onChanged();
        }
        catch (ArgumentException)
        {
            var members = list.WrappedList;
            members.Clear();
            foreach (var member in accepted)
                members.Add(member);
            throw;
        }
        Accept();
    }

    private void Accept()
    {
        foreach (var member in accepted)
            shapeOf(member).Resizing -= requireMember;
        accepted = [.. list];
        foreach (var member in accepted)
            shapeOf(member).Resizing += requireMember;
    }

    private void RequireMember(CollisionShape member, object changed)
    {
        if (changed is not ConvexShape copy)
            return;
        T[] members = [.. accepted];
        for (int i = 0; i < members.Length; i++)
        {
            if (shapeOf(members[i]) == member)
                members[i] = withShape(members[i], copy);
        }
        require(members);
    }
}
