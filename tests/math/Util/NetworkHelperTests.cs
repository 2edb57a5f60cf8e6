/*
 * Checks how GetLocalIP picks one address text from a look-up passed in as a delegate, so the
 * results can be fixed in advance, and ends with a call that does the machine's own look-up. The
 * inherited Received list shows whether a warning was logged.
 */
using System.Net;
using System.Net.Sockets;
using Zezirevu.Logging;
using Zezirevu.Tests.Logging;
using Zezirevu.Util;

namespace Zezirevu.Tests.Util;

[Collection(ProcessWideLoggingCollection.Name)]
public class NetworkHelperTests : LoggingTestBase
{
    [Fact]
    public void AnswersTheFirstIPv4Address()
    {
        string ip = NetworkHelper.GetLocalIP(() => [IPAddress.IPv6Loopback, IPAddress.Parse("10.1.2.3"), IPAddress.Parse("192.168.0.1")]);

        Assert.Equal("10.1.2.3", ip);
    }

    [Fact]
    public void AnswersEmptyWithoutAnIPv4Address()
    {
        Assert.Equal("", NetworkHelper.GetLocalIP(() => [IPAddress.IPv6Loopback]));
        Assert.Empty(Received);
    }

    [Fact]
    public void AFailedLookUpAnswersEmptyAndLogsAWarning()
    {
        string ip = NetworkHelper.GetLocalIP(() => throw new SocketException(11001));

        Assert.Equal("", ip);
        var (_, severity, message) = Assert.Single(Received);
        Assert.Equal(LogSeverity.Warn, severity);
        Assert.StartsWith("GetLocalIP failed: ", message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheRealLookUpNeverThrows()
    {
        string ip = NetworkHelper.GetLocalIP();

        // The machine decides this result, so empty text passes as well as anything that parses as
        // an address.
        Assert.True(ip.Length == 0 || IPAddress.TryParse(ip, out _));
    }
}
