namespace Zezirevu.Network;

/// <summary>
/// Result codes carried in <see cref="IResponse.Error"/>. Codes up to <see cref="ERR_Exception"/>
/// reach the caller of a call as a normal response; higher codes fail the call.
/// </summary>
public static class ErrorCode
{
    public const int ERR_Success = 0;
    public const int ERR_Exception = 1000;

    /// <summary>Given to every call still pending when its session is disposed.</summary>
    public const int ERR_SocketDisconnected = 2002;
}
