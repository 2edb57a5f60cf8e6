namespace Zezirevu.Network;

/// <summary>
/// Result codes carried in <see cref="IResponse.Error"/>. Codes up to <see cref="ERR_Exception"/>
/// reach the caller of a call as a normal response; higher codes fail the call. The library itself
/// produces only <see cref="ERR_SocketDisconnected"/>.
/// </summary>
public static class ErrorCode
{
    /// <summary>The call did what was asked.</summary>
    public const int ERR_Success = 0;
    /// <summary>The server has no actor for the request; the caller gets the response.</summary>
    public const int ERR_NotFoundActor = 2;
    /// <summary>Login refused: unknown account or wrong password; the caller gets the response.</summary>
    public const int ERR_AccountOrPasswordError = 102;
    /// <summary>The server met an error with the session's actor; the caller gets the response.</summary>
    public const int ERR_SessionActorError = 103;
    /// <summary>The server has no unit for the request; the caller gets the response.</summary>
    public const int ERR_NotFoundUnit = 104;
    /// <summary>The gate refused the connection key; the caller gets the response.</summary>
    public const int ERR_ConnectGateKeyError = 105;
    /// <summary>The server failed while handling the call; the highest code that still reaches the caller as a response.</summary>
    public const int ERR_Exception = 1000;
    /// <summary>The call failed on the server; fails the call with an <see cref="RpcException"/>.</summary>
    public const int ERR_RpcFail = 2001;

    /// <summary>Given to every call still pending when its session is disposed.</summary>
    public const int ERR_SocketDisconnected = 2002;

    /// <summary>A server-side reload failed; fails the call.</summary>
    public const int ERR_ReloadFail = 2003;
    /// <summary>The server could not locate the addressed actor; fails the call.</summary>
    public const int ERR_ActorLocationNotFound = 2004;
}
