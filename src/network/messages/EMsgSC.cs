namespace Zezirevu.Network;

/// <summary>
/// The opcode of a packet. Letters: C client, I login server, L lobby, G game server, D data
/// service, S any server. The kinds below <see cref="EnumEndOfUdpMessage"/> are the game server's
/// datagram-side kinds (0 to 5) and the lockstep frame loop's (6 to 13); the TCP frame carries
/// every kind alike.
/// </summary>
public enum EMsgSC : ushort
{
    C2G_UdpHello = 0,
    G2C_UdpHello = 1,
    C2G_UdpMessage = 2,
    G2C_UdpMessage = 3,
    C2G_TcpMessage = 4,
    G2C_TcpMessage = 5,
    C2G_ReqMissFrame = 6,
    C2G_RepMissFrameAck = 7,
    G2C_RepMissFrame = 8,
    C2G_HashCode = 9,
    C2G_PlayerInput = 10,
    G2C_FrameData = 11,
    C2G_PlayerPing = 12,
    G2C_PlayerPing = 13,
    EnumEndOfUdpMessage = 14,
    S2C_TickPlayer = 15,
    C2I_UserLogin = 16,
    I2C_LoginResult = 17,
    C2L_RoomChatInfo = 18,
    L2C_RoomChatInfo = 19,
    I2L_UserLogin = 20,
    C2L_UserLogin = 21,
    C2L_ReqRoomList = 22,
    L2C_RoomList = 23,
    L2C_RoomInfoUpdate = 24,
    C2L_JoinRoom = 25,
    L2C_JoinRoom = 26,
    L2C_JoinRoomResult = 27,
    C2L_ReadyInRoom = 28,
    L2C_ReadyInRoom = 29,
    C2L_LeaveRoom = 30,
    L2C_LeaveRoom = 31,
    C2L_CreateRoom = 32,
    L2C_CreateRoomResult = 33,
    C2L_StartGame = 34,
    L2C_StartGame = 35,
    L2G_CreateGame = 36,
    L2G_UserReconnect = 37,
    C2G_Hello = 38,
    G2C_Hello = 39,
    G2C_GameStartInfo = 40,
    C2G_LoadingProgress = 41,
    G2C_LoadingProgress = 42,
    G2C_AllFinishedLoaded = 43,
    C2G_FinishedLevel = 44,
    G2C_GameStatu = 45,
    C2G_GameEvent = 46,
    G2C_GameEvent = 47,

    /// <summary>The number of kinds.</summary>
    EnumCount = 48,
}

/// <summary>Outcome of a login; travels as one byte.</summary>
public enum ELoginResult
{
    Success = 0,
    Reconnect = 1,
    PasswordMissMatch = 2,
    ErrorHash = 3,
    NotLogin = 4,
}

/// <summary>Outcome of a room operation; travels as one byte.</summary>
public enum ERoomOperatorResult
{
    Succ = 0,
    Full = 1,
    NotExist = 2,
    AlreadyExist = 3,
}

/// <summary>State of a game; travels as one byte.</summary>
public enum EGameState
{
    Idle = 0,
    Loading = 1,
    PartLoaded = 2,
    Playing = 3,
    PartFinished = 4,
    FinishAll = 5,
}

/// <summary>Which port of a server an endpoint names.</summary>
public enum EServerDetailPortType
{
    ServerPort = 0,
    TcpPort = 1,
    UdpPort = 2,
}
