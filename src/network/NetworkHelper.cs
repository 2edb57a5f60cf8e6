using System.Globalization;
using System.Net;

namespace Zezirevu.Network;

/// <summary>Endpoints from numeric address texts; host names are never resolved.</summary>
public static class NetworkHelper
{
    /// <summary>The endpoint of an IPv4 or IPv6 address text and a port.</summary>
    /// <exception cref="FormatException">The text is not a numeric address.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The port is outside 0 to 65535.</exception>
    public static IPEndPoint ToIPEndPoint(string host, int port) => new(IPAddress.Parse(host), port);

    /// <summary>Splits "address:port" at the last ':' (so IPv6 addresses keep theirs).</summary>
    /// <exception cref="ArgumentException">The text has no ':'.</exception>
    /// <exception cref="FormatException">The port or the address does not parse.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The port is outside 0 to 65535.</exception>
    public static IPEndPoint ToIPEndPoint(string address)
    {
        int index = address.LastIndexOf(':');
        if (index < 0)
        {
            throw new ArgumentException($"no port in address: {address}", nameof(address));
        }

        string host = address[..index];
        int port = int.Parse(address.AsSpan(index + 1), NumberStyles.Integer, CultureInfo.InvariantCulture);
        return ToIPEndPoint(host, port);
    }
}

/// <summary>The same endpoint parsing as <see cref="NetworkHelper"/>.</summary>
public static class NetworkUtil
{
    /// <inheritdoc cref="NetworkHelper.ToIPEndPoint(string, int)"/>
    public static IPEndPoint ToIPEndPoint(string host, int port) => NetworkHelper.ToIPEndPoint(host, port);

    /// <inheritdoc cref="NetworkHelper.ToIPEndPoint(string)"/>
    public static IPEndPoint ToIPEndPoint(string address) => NetworkHelper.ToIPEndPoint(address);
}
