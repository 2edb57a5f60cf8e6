namespace Zezirevu.Network;

/// <summary>
/// Result codes carried in <see cref="IResponse.Error"/>. Codes up to <see cref="ERR_Exception"/>
/// reach the caller of a call as a normal response; higher codes fail the call. The library itself
/// produces only <see cref="ERR_SocketDisconnected"/>.
/// </summary>
public static class ErrorCode
{
    public const int ERR_Success = 0;
    public const int ERR_NotFoundActor = 2;
    public const int ERR_AccountOrPasswordError = 102;
    public const int ERR_SessionActorError = 103;
    public const int ERR_NotFoundUnit = 104;
    public const int ERR_ConnectGateKeyError = 105;
    public const int ERR_Exception = 1000;
    public const int ERR_RpcFail = 2001;

    /// <summary>Given to every call still pending when its session is disposed.</summary>
    public const int ERR_SocketDisconnected = 2002;

    public const int ERR_ReloadFail = 2003;
    public const int ERR_ActorLocationNotFound = 2004;
}
