using System.Net;
using System.Net.Sockets;
using Zezirevu.Logging;

namespace Zezirevu.Util;

/// <summary>The local host's address as the lobby shows it.</summary>
public static class NetworkHelper
{
    /// <summary>
    /// The dotted text of the first IPv4 address of the local host name; "" when it has none or
    /// when the look-up fails (the failure is logged as a warning). Never throws.
    /// </summary>
    public static string GetLocalIP() => GetLocalIP(static () => Dns.GetHostEntry(Dns.GetHostName()).AddressList);

    internal static string GetLocalIP(Func<IPAddress[]> resolve)
    {
        try
        {
            foreach (IPAddress address in resolve())
            {
                if (address.AddressFamily == AddressFamily.InterNetwork)
                {
                    return address.ToString();
                }
            }
            return "";
        }
        catch (Exception e)
        {
            // An error text is no address: callers would show or send it as one.
            Debug.LogWarning("GetLocalIP failed: {0}", e.Message);
            return "";
        }
    }
}
