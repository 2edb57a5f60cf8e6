namespace Zezirevu.Network;

/// <summary>
/// The opcode of a packet. Letters: C client, I login server, L lobby, G game server, D data
/// service, S any server. The kinds below <see cref="EnumEndOfUdpMessage"/> are the game server's
/// datagram-side kinds (0 to 5) and the lockstep frame loop's (6 to 13); the TCP frame carries
/// every kind alike.
/// </summary>
public enum EMsgSC : ushort
{
    /// <summary>Client joins its game on the datagram side.</summary>
    C2G_UdpHello = 0,
    /// <summary>Game server's answer to the datagram-side hello.</summary>
    G2C_UdpHello = 1,
    /// <summary>Client's datagram-side message to the game server.</summary>
    C2G_UdpMessage = 2,
    /// <summary>Game server's datagram-side message to a client.</summary>
    G2C_UdpMessage = 3,
    /// <summary>Client's stream-side message to the game server.</summary>
    C2G_TcpMessage = 4,
    /// <summary>Game server's stream-side message to a client.</summary>
    G2C_TcpMessage = 5,
    /// <summary>Client asks for the frames it missed.</summary>
    C2G_ReqMissFrame = 6,
    /// <summary>Client acknowledges resent frames.</summary>
    C2G_RepMissFrameAck = 7,
    /// <summary>Game server resends missed frames.</summary>
    G2C_RepMissFrame = 8,
    /// <summary>Client's state hashes, for comparison across peers.</summary>
    C2G_HashCode = 9,
    /// <summary>A player's commands for one tick.</summary>
    C2G_PlayerInput = 10,
    /// <summary>Game server's frame: every player's inputs for a tick.</summary>
    G2C_FrameData = 11,
    /// <summary>Delay probe.</summary>
    C2G_PlayerPing = 12,
    /// <summary>Answer to a delay probe, with the server's clock.</summary>
    G2C_PlayerPing = 13,
    /// <summary>Marker, no message: the kinds below it are the datagram-side and frame-loop kinds.</summary>
    EnumEndOfUdpMessage = 14,
    /// <summary>A server sends the player away.</summary>
    S2C_TickPlayer = 15,
    /// <summary>Client logs in to the login server.</summary>
    C2I_UserLogin = 16,
    /// <summary>Login result, with the lobby's endpoint.</summary>
    I2C_LoginResult = 17,
    /// <summary>Client sends a chat line to its room.</summary>
    C2L_RoomChatInfo = 18,
    /// <summary>Lobby passes a chat line on.</summary>
    L2C_RoomChatInfo = 19,
    /// <summary>Login server tells the lobby of a login (no record).</summary>
    I2L_UserLogin = 20,
    /// <summary>Client enters the lobby with its login hash.</summary>
    C2L_UserLogin = 21,
    /// <summary>Client asks for the room list.</summary>
    C2L_ReqRoomList = 22,
    /// <summary>The room list.</summary>
    L2C_RoomList = 23,
    /// <summary>Rooms opened, changed and closed since the list.</summary>
    L2C_RoomInfoUpdate = 24,
    /// <summary>Client asks to join a room.</summary>
    C2L_JoinRoom = 25,
    /// <summary>A player joined the room.</summary>
    L2C_JoinRoom = 26,
    /// <summary>The players of the room just joined.</summary>
    L2C_JoinRoomResult = 27,
    /// <summary>Client sets its ready state.</summary>
    C2L_ReadyInRoom = 28,
    /// <summary>A player's ready state changed.</summary>
    L2C_ReadyInRoom = 29,
    /// <summary>Client leaves its room.</summary>
    C2L_LeaveRoom = 30,
    /// <summary>A player left the room.</summary>
    L2C_LeaveRoom = 31,
    /// <summary>Client asks for a new room.</summary>
    C2L_CreateRoom = 32,
    /// <summary>The room made (record <see cref="Msg_L2C_CreateRoom"/>).</summary>
    L2C_CreateRoomResult = 33,
    /// <summary>Client asks to start the room's game.</summary>
    C2L_StartGame = 34,
    /// <summary>The game server to go to.</summary>
    L2C_StartGame = 35,
    /// <summary>Lobby has the game server set up a game.</summary>
    L2G_CreateGame = 36,
    /// <summary>Lobby sends a returning player to the game server.</summary>
    L2G_UserReconnect = 37,
    /// <summary>Client joins its game on the game server.</summary>
    C2G_Hello = 38,
    /// <summary>Game server's welcome: the player's local id, the map and the seed.</summary>
    G2C_Hello = 39,
    /// <summary>Everything a client needs to start the game.</summary>
    G2C_GameStartInfo = 40,
    /// <summary>Client's loading progress.</summary>
    C2G_LoadingProgress = 41,
    /// <summary>Every player's loading progress.</summary>
    G2C_LoadingProgress = 42,
    /// <summary>Every player has loaded.</summary>
    G2C_AllFinishedLoaded = 43,
    /// <summary>Client finished the level (no record).</summary>
    C2G_FinishedLevel = 44,
    /// <summary>The game's state changed.</summary>
    G2C_GameStatu = 45,
    /// <summary>Client's game event.</summary>
    C2G_GameEvent = 46,
    /// <summary>Game server's game event.</summary>
    G2C_GameEvent = 47,

    /// <summary>The number of kinds.</summary>
    EnumCount = 48,
}

/// <summary>Outcome of a login; travels as one byte.</summary>
public enum ELoginResult
{
    /// <summary>Logged in.</summary>
    Success = 0,
    /// <summary>Logged in as a reconnection.</summary>
    Reconnect = 1,
    /// <summary>Wrong password for the account.</summary>
    PasswordMissMatch = 2,
    /// <summary>A hash the client sent did not check out.</summary>
    ErrorHash = 3,
    /// <summary>The player has not logged in.</summary>
    NotLogin = 4,
}

/// <summary>Outcome of a room operation; travels as one byte.</summary>
public enum ERoomOperatorResult
{
    /// <summary>Done.</summary>
    Succ = 0,
    /// <summary>The room has no free place.</summary>
    Full = 1,
    /// <summary>No such room.</summary>
    NotExist = 2,
    /// <summary>The room exists already.</summary>
    AlreadyExist = 3,
}

/// <summary>State of a game; travels as one byte.</summary>
public enum EGameState
{
    /// <summary>Not started.</summary>
    Idle = 0,
    /// <summary>Players are loading.</summary>
    Loading = 1,
    /// <summary>Some players have loaded.</summary>
    PartLoaded = 2,
    /// <summary>Running.</summary>
    Playing = 3,
    /// <summary>Some players have finished.</summary>
    PartFinished = 4,
    /// <summary>Every player has finished.</summary>
    FinishAll = 5,
}

/// <summary>Which port of a server an endpoint names.</summary>
public enum EServerDetailPortType
{
    /// <summary>The server's own port.</summary>
    ServerPort = 0,
    /// <summary>The stream port clients connect to.</summary>
    TcpPort = 1,
    /// <summary>The datagram port.</summary>
    UdpPort = 2,
}
