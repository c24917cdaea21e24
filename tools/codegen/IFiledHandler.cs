using System.Reflection;

namespace Kelvane.CodeGen;

/// <summary>Gives the code of one member, by the kind of its declared type.</summary>
public interface IFiledHandler
{
    string DealDic(Type t, MemberInfo field);

    string DealList(Type t, MemberInfo field);

    string DealArray(Type t, MemberInfo field);

    string DealUserClass(Type t, MemberInfo field);

    string DealEnum(Type t, MemberInfo field);

    string DealStructOrString(Type t, MemberInfo field);
}
