/*
 * Encodes records by reflection from short layout strings, giving the tests expected bytes that
 * don't come from the records' own serializers. RecordLayouts holds one layout string per record;
 * WireLayout parses it into name and kind pairs, fills a record with test values and writes its
 * members in the listed order. Filling and encoding both recurse through RecordLayouts.Of when a
 * kind names another record, so a nested record needs a row of its own. A new kind word has to be
 * added to both Fill and EncodeInto.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Reflection;
using System.Text;
using Zezirevu.Serialization;

namespace Zezirevu.Network.Tests.Messages;

/// <summary>
/// Reads a record's wire layout written as in the catalogue ("Ip text, Port uint16, Rooms RoomInfo[]"),
/// fills records from it and encodes their expected bytes independently of the records' own code.
/// </summary>
internal static class WireLayout
{
    private static readonly Assembly Records = typeof(BaseMsg).Assembly;

    /// <summary>
    /// Splits at commas, then at the first space only, so a kind may hold a space itself: "LobbyEnd
    /// ref IPEndInfo" gives ("LobbyEnd", "ref IPEndInfo"). A field without a kind fails on p[1].
    /// </summary>
    public static (string Name, string Kind)[] Parse(string layout) =>
        [.. layout.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(f => f.Split(' ', 2))
            .Select(p => (p[0], p[1]))];

    /// <summary>
    /// The lookup is case-sensitive and covers just the Zezirevu.Network namespace of the assembly
    /// that holds BaseMsg.
    /// </summary>
    public static Type RecordType(string name) =>
        Records.GetType("Zezirevu.Network." + name) ?? throw new ArgumentException($"no record {name}");

    /// <summary>A record with every member set to a distinct non-default value; arrays hold a null element too.</summary>
    public static object Fill(Type type, string layout, ref int seed)
    {
        object record = Activator.CreateInstance(type)!;
        foreach ((string name, string kind) in Parse(layout))
        {
            // Taken before any nested fill, so the field has its own number and the records inside
            // it continue from there.
            int n = ++seed;
            // The values are picked to expose encoding slips: é takes two bytes in UTF-8, so
            // character and byte counts differ; int16 and int32 are negative; int64 goes beyond 32
            // bits; the blob has a zero in the middle. For n = 3 they are -21, 3000 for uint16,
            // -300009 and 3 × 2^40. An unknown kind throws.
            object? value = kind switch
            {
                "text" => $"{name}-{n}-é",
                "byte" => (byte)n,
                "bool" => true,
                "int16" => (short)(-n * 7),
                "uint16" => (ushort)(n * 1000),
                "int32" => -n * 100_003,
                "int64" => (long)n << 40,
                "bytes" => new byte[] { (byte)n, 0, (byte)(n + 1) },
                "int32list" => new[] { n, -n, int.MaxValue },
                _ when kind.StartsWith("ref ", StringComparison.Ordinal) => FillNamed(kind[4..], ref seed),
                _ when kind.EndsWith("[]", StringComparison.Ordinal) => FillArray(kind[..^2], ref seed),
                _ when kind.StartsWith("list ", StringComparison.Ordinal) => FillList(kind[5..], ref seed),
                _ => throw new ArgumentException(kind),
            };
            Set(record, name, value);
        }

        return record;
    }

    /// <summary>
    /// Reads the members by reflection and doesn't call ToBytes, so it can be compared with
    /// ToBytes. The record itself must not be null; null members are handled kind by kind.
    /// </summary>
    public static byte[] Encode(object? record, string layout)
    {
        var bytes = new List<byte>();
        EncodeInto(bytes, record!, layout);
        return [.. bytes];
    }

    /// <summary>
    /// Looks for a public property first and then for a public field, as Set does, so a layout may
    /// name either. Names are case-sensitive: "account" and "Account" are different members.
    /// </summary>
    public static object? Get(object record, string name)
    {
        Type t = record.GetType();
        PropertyInfo? p = t.GetProperty(name);
        return p != null ? p.GetValue(record) : t.GetField(name)!.GetValue(record);
    }

    private static void Set(object record, string name, object? value)
    {
        Type t = record.GetType();
        PropertyInfo? p = t.GetProperty(name);
        if (p != null)
        {
            p.SetValue(record, value);
            return;
        }

        // A layout name that matches neither a property nor a field stops the test here with the
        // record and the name in the message.
        FieldInfo f = t.GetField(name) ?? throw new ArgumentException($"{t.Name} has no member {name}");
        f.SetValue(record, value);
    }

    /// <summary>
    /// Passing the same seed on keeps numbers from repeating between a record and its parts. Since
    /// a filled record gets its "ref" members filled too, a layout that led back to itself would
    /// recurse without end.
    /// </summary>
    private static object FillNamed(string typeName, ref int seed) =>
        Fill(RecordType(typeName), RecordLayouts.Of(typeName), ref seed);

    private static object FillArray(string typeName, ref int seed)
    {
        Type t = RecordType(typeName);
        // The array gets the exact element type, because SetValue on the record would refuse an
        // object[]. Index 1 is left null, so the null marker is tested between two present
        // records.
        Array array = Array.CreateInstance(t, 3);
        array.SetValue(FillNamed(typeName, ref seed), 0);
        array.SetValue(FillNamed(typeName, ref seed), 2);
        return array;
    }

    private static object FillList(string typeName, ref int seed)
    {
        Type t = RecordType(typeName);
        // Built as a real List of the record type for the same reason, and used through IList
        // because the type is known only at run time.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(t))!;
        list.Add(FillNamed(typeName, ref seed));
        list.Add(null);
        return list;
    }

    private static void EncodeInto(List<byte> o, object record, string layout)
    {
        foreach ((string name, string kind) in Parse(layout))
        {
            object? v = Get(record, name);
            switch (kind)
            {
                case "text":
                    // Null and "" both become a length of 0, which is why an empty record reads
                    // back with "" texts. The length counts UTF-8 bytes, so "é" is written as 2,
                    // 0, 0, 0 and then its two bytes.
                    byte[] utf8 = Encoding.UTF8.GetBytes((string?)v ?? "");
                    Int(o, utf8.Length, 4);
                    o.AddRange(utf8);
                    break;
                case "byte": o.Add((byte)v!); break;
                case "bool": o.Add((bool)v! ? (byte)1 : (byte)0); break;
                // The cast has to name the member's own type: a boxed short can't be unboxed
                // straight to long. A member whose type disagrees with its layout kind therefore
                // throws here instead of being encoded wrongly.
                case "int16": Int(o, (short)v!, 2); break;
                case "uint16": Int(o, (ushort)v!, 2); break;
                case "int32": Int(o, (int)v!, 4); break;
                case "int64": Int(o, (long)v!, 8); break;
                case "bytes":
                    // A null blob and an empty one give the same two zero bytes, so a reader can't
                    // tell them apart.
                    var blob = (byte[]?)v ?? [];
                    Int(o, blob.Length, 2);
                    o.AddRange(blob);
                    break;
                case "int32list":
                    var ints = (int[]?)v ?? [];
                    // Two bytes for the number of elements, not of bytes: three ints give 3, 0 and
                    // then twelve bytes.
                    Int(o, ints.Length, 2);
                    foreach (int i in ints)
                    {
                        Int(o, i, 4);
                    }

                    break;
                default:
                    // A single nested record has no count, just the null marker and its fields.
                    if (kind.StartsWith("ref ", StringComparison.Ordinal))
                    {
                        Nested(o, v, kind[4..]);
                    }
                    else
                    {
                        // Strips the "[]" ending or the "list " start to get the record name:
                        // "RoomInfo[]" gives "RoomInfo", "list GameProperty" gives "GameProperty".
                        // Arrays and lists have the same wire form, and both can be walked as
                        // IList.
                        string element = kind.EndsWith("[]", StringComparison.Ordinal) ? kind[..^2] : kind[5..];
                        var items = (IList?)v;
                        // A null collection is written as count 0, just like an empty one.
                        Int(o, items?.Count ?? 0, 2);
                        foreach (object? item in items ?? Array.Empty<object>())
                        {
                            Nested(o, item, element);
                        }
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Writes one marker byte before a nested record: 1 means null and nothing follows, 0 means its
    /// fields follow. An array with a null in the middle thus keeps its length and positions.
    /// </summary>
    private static void Nested(List<byte> o, object? value, string typeName)
    {
        if (value == null)
        {
            o.Add(1);
            return;
        }

        o.Add(0);
        EncodeInto(o, value, RecordLayouts.Of(typeName));
    }

    private static void Int(List<byte> o, long value, int width)
    {
        // Writes all eight bytes, low byte first, and keeps the first width of them. Two's
        // complement makes this right for negative values too: -7 in two bytes is F9 FF, and 80 is
        // 50 00.
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(b, value);
        o.AddRange(b[..width].ToArray());
    }
}

/// <summary>The catalogue's wire layouts, field by field in wire order.</summary>
internal static class RecordLayouts
{
    /// <summary>
    /// The order inside each string is the wire order, and the member names must match the record's
    /// exactly. Each row also becomes a case of both round-trip tests, and of the packer test when
    /// its record has an opcode, so adding a row is enough to have a record tested.
    /// </summary>
    public static readonly (string Record, string Layout)[] All =
    [
        ("IPEndInfo", "Ip text, Port uint16"),
        ("GamePlayerInfo", "Account text, LoginHash text, UserId int64"),
        ("MessageHello", "GameHash text, GameId int32, GameType int32, IsReconnect bool, UserInfo ref GamePlayerInfo"),
        ("UserGameInfo", "Name text, Data bytes"),
        ("RoomInfo", "CurPlayerCount byte, GameType int32, MapId int32, MaxPlayerCount byte, Name text, OwnerName text, RoomId int32, State byte"),
        ("RoomChangedInfo", "CurPlayerCount byte, RoomId int32"),
        ("RoomPlayerInfo", "Name text, Status byte, UserId int64"),
        ("RoomChatInfo", "Channel byte, DstUserId int64, SrcUserId int64, Message bytes"),
        ("GameProperty", "Name text, Type int16, Data bytes"),
        ("GameData", "UserId int64, Username text, Datas list GameProperty"),
        ("AccountData", "Email text, IsAdmin bool, IsEmailConfirmed bool, IsGuest bool, Password text, Token text, UserId int64, Username text"),
        ("Msg_C2I_UserLogin", "Account text, EncryptHash text, GameType int32, Password text"),
        ("Msg_I2C_LoginResult", "LoginHash text, LoginResult byte, UserId int64, LobbyEnd ref IPEndInfo"),
        ("Msg_C2L_UserLogin", "LoginHash text, UserId int64"),
        ("Msg_C2L_ReqRoomList", "StartIdx int16"),
        ("Msg_L2C_RoomList", "GameType int32, Rooms RoomInfo[]"),
        ("Msg_L2C_RoomInfoUpdate", "AddInfo RoomInfo[], ChangedInfo RoomChangedInfo[], DeleteInfo int32list"),
        ("Msg_C2L_JoinRoom", "RoomId int32"),
        ("Msg_L2C_JoinRoom", "PlayerInfo ref RoomPlayerInfo"),
        ("Msg_L2C_JoinRoomResult", "PlayerInfos RoomPlayerInfo[]"),
        ("Msg_C2L_ReadyInRoom", "State byte"),
        ("Msg_L2C_ReadyInRoom", "State byte, UserId int64"),
        ("Msg_C2L_LeaveRoom", "Reason byte"),
        ("Msg_L2C_LeaveRoom", "UserId int64"),
        ("Msg_C2L_CreateRoom", "GameType int32, MapId int32, MaxPlayerCount byte, Name text"),
        ("Msg_L2C_CreateRoom", "Info ref RoomInfo, PlayerInfos RoomPlayerInfo[]"),
        ("Msg_C2L_StartGame", "Reason byte"),
        ("Msg_L2C_StartGame", "GameHash text, GameId int32, IsReconnect bool, Result byte, RoomId int32, GameServerEnd ref IPEndInfo"),
        ("Msg_C2L_RoomChatInfo", "ChatInfo ref RoomChatInfo"),
        ("Msg_L2C_RoomChatInfo", "ChatInfo ref RoomChatInfo"),
        ("Msg_L2G_CreateGame", "GameHash text, GameType int32, MapId int32, RoomId int32, Players GamePlayerInfo[]"),
        ("Msg_L2G_UserReconnect", "PlayerInfo ref GamePlayerInfo"),
        ("Msg_L2G_UserLeave", "GameId int32, UserId int64"),
        ("Msg_G2L_OnGameFinished", "GameId int32, RoomId int32"),
        ("Msg_C2G_Hello", "Hello ref MessageHello"),
        ("Msg_C2G_UdpHello", "Hello ref MessageHello"),
        ("Msg_G2C_Hello", "GameId int32, LocalId byte, MapId int32, Seed int32, UserCount byte, UdpEnd ref IPEndInfo"),
        ("Msg_G2C_GameStartInfo", "LocalId byte, MapId int32, RoomId int32, Seed int32, SimulationSpeed int32, UserCount byte, TcpEnd ref IPEndInfo, UdpEnd ref IPEndInfo, UserInfos GameData[]"),
        ("Msg_C2G_LoadingProgress", "Progress byte"),
        ("Msg_G2C_LoadingProgress", "Progress bytes"),
        ("Msg_G2C_AllFinishedLoaded", "Level int16"),
        ("Msg_G2C_GameStatu", "Status byte"),
        ("Msg_C2G_GameEvent", "Data bytes"),
        ("Msg_G2C_GameEvent", "Data bytes"),
        ("Msg_S2C_TickPlayer", "Reason byte"),
        ("Msg_CreateAccount", "account text, password text"),
        ("Msg_RepCreateResult", "result byte, userId int64"),
        ("Msg_ReqAccountData", "account text, password text"),
        ("Msg_RepAccountData", "accountData ref AccountData"),
        ("Msg_S2D_ReqGameData", "account text"),
        ("Msg_D2S_RepGameData", "data ref GameData"),
        ("Msg_S2D_SaveGameData", "data ref GameData"),
        ("Msg_D2S_SaveGameData", "result byte"),
        ("PlayerPing", "LocalId byte, SendTimestamp int64"),
        ("Msg_C2G_PlayerPing", "LocalId byte, SendTimestamp int64"),
        ("Msg_G2C_PlayerPing", "LocalId byte, SendTimestamp int64, TimeSinceServerStart int64"),
        ("Msg_HashCode", "StartTick int32, HashCodes int32list"),
        ("Msg_ReqMissFrame", "StartTick int32"),
        ("Msg_RepMissFrameAck", "MissFrameTick int32"),
    ];

    /// <summary>
    /// Throws when the record has no row, which is how a missing layout for a nested type shows up.
    /// </summary>
    public static string Of(string record) => All.First(r => r.Record == record).Layout;

    /// <summary>
    /// Hands out names rather than layouts or types, so each test case is a plain string and the
    /// tests look up the rest.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach ((string record, _) in All)
        {
            data.Add(record);
        }

        return data;
    }

    /// <summary>
    /// Serves callers that know the type only at run time, where the generic FromBytes can't be
    /// used. The virtual or inherited call is made directly, not through reflection, so an
    /// InvalidDataException reaches Assert.Throws unwrapped.
    /// </summary>
    public static BaseFormater Read(Type type, byte[] bytes)
    {
        var record = (BaseFormater)Activator.CreateInstance(type)!;
        record.FromBytes(bytes);
        return record;
    }
}
