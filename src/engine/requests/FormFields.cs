using System.Net;
using System.Text;

namespace Kelvane.Engine.Requests;

/// <summary>A URL-encoded form. Fields are sent in the order they were added.</summary>
public sealed class FormFields
{
    private readonly List<string> encodedFields = [];

    public FormFields Add(string name, string value)
    {
        encodedFields.Add($"{WebUtility.UrlEncode(name)}={WebUtility.UrlEncode(value)}");
        return this;
    }

    public override string ToString() => string.Join('&', encodedFields);

    internal byte[] ToBytes() => Encoding.ASCII.GetBytes(ToString());
}
