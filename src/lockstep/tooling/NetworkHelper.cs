using System.Net;
using System.Net.Sockets;
using Kelvane.Lockstep.Logging;

namespace Kelvane.Lockstep.Tooling;

/// <summary>Facts about the host's own network.</summary>
public static class NetworkHelper
{
    /// <summary>The first IPv4 address of the host's name, or "" if there is none or the look-up fails.</summary>
    public static string GetLocalIP()
    {
        try
        {
            var addresses = Dns.GetHostEntry(Dns.GetHostName()).AddressList;
            return Array.Find(addresses, a => a.AddressFamily == AddressFamily.InterNetwork)?.ToString() ?? "";
        }
        catch (Exception e)
        {
            Debug.LogError(e);
            return "";
        }
    }
}
