using System.Text;

namespace Kelvane.Lockstep.Rollback;

/// <summary>State that can describe itself, to find where two peers differ.</summary>
public interface IDumpStr
{
    void DumpStr(StringBuilder sb, string prefix);
}
