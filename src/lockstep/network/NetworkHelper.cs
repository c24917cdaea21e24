using System.Globalization;
using System.Net;

namespace Kelvane.Lockstep.Network;

/// <summary>Parses end points. A host must be an address literal; no name is looked up.</summary>
public static class NetworkHelper
{
    public static IPEndPoint ToIPEndPoint(string host, int port) => new(IPAddress.Parse(host), port);

    /// <summary>Parses "host:port", split at the last colon.</summary>
    public static IPEndPoint ToIPEndPoint(string address)
    {
        var colon = address.LastIndexOf(':');
        return ToIPEndPoint(address[..colon], int.Parse(address[(colon + 1)..], CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// Another name for <see cref="NetworkHelper"/>, for code that also uses the tooling class of that name.
/// </summary>
public static class NetworkUtil
{
    public static IPEndPoint ToIPEndPoint(string host, int port) => NetworkHelper.ToIPEndPoint(host, port);

    public static IPEndPoint ToIPEndPoint(string address) => NetworkHelper.ToIPEndPoint(address);
}
