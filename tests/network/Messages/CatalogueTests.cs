/*
 * Checks the wire form, opcodes, text form and key setting of the network records. The round-trip
 * tests take record names from RecordLayouts, let WireLayout fill and encode each record from its
 * layout string, and compare the result with ToBytes, so the records' own code is judged by a
 * second encoder. The masking tests set ToString against the wire bytes of the same record.
 * NetKeyTests changes process-wide state, so it joins a named collection and clears the key and
 * its variable at the end.
 */
using Zezirevu.Network;
using Zezirevu.Serialization;

namespace Zezirevu.Network.Tests.Messages;

public class CatalogueRoundTripTests
{
    public static TheoryData<string> Records => RecordLayouts.Names();

    [Theory]
    [MemberData(nameof(Records))]
    public void FilledRecordWritesItsFieldsInWireOrderAndReadsBack(string name)
    {
        Type type = WireLayout.RecordType(name);
        string layout = RecordLayouts.Of(name);
        // Fill advances the seed by reference, so nested records go on counting and neighbouring
        // texts or numbers differ; swapping two of them would change the bytes.
        int seed = 0;
        var record = (BaseFormater)WireLayout.Fill(type, layout, ref seed);

        byte[] bytes = record.ToBytes();
        Assert.Equal(WireLayout.Encode(record, layout), bytes);

        BaseFormater back = RecordLayouts.Read(type, bytes);
        // Encoding what was read shows every field landed in its own member.
        Assert.Equal(bytes, WireLayout.Encode(back, layout));
        Assert.Equal(bytes, back.ToBytes());
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void EmptyRecordReadsBackWithEmptyTextsAndListsAndNullRecords(string name)
    {
        Type type = WireLayout.RecordType(name);
        string layout = RecordLayouts.Of(name);
        var record = (BaseFormater)Activator.CreateInstance(type)!;

        byte[] bytes = record.ToBytes();
        Assert.Equal(WireLayout.Encode(record, layout), bytes);

        BaseFormater back = RecordLayouts.Read(type, bytes);
        foreach ((string member, string kind) in WireLayout.Parse(layout))
        {
            object? value = WireLayout.Get(back, member);
            switch (kind)
            {
                case "text": Assert.Equal("", value); break;
                case "int32list": Assert.Equal(Array.Empty<int>(), value); break;
                // A zero-length blob comes back as null, whereas an empty int32list comes back as
                // an empty array.
                case "bytes": Assert.Null(value); break;
                default:
                    // Arrays are recognised by the capital first letter of their element type, as
                    // in "RoomInfo[]"; "ref" and "list" kinds start in lower case and need their
                    // own tests. Numbers and bools fall through here without a check.
                    if (!char.IsLower(kind[0]) || kind.StartsWith("ref ", StringComparison.Ordinal) || kind.StartsWith("list ", StringComparison.Ordinal))
                    {
                        Assert.Null(value);
                    }

                    break;
            }
        }
    }

    [Fact]
    public void CatalogueExamplesAreByteExact()
    {
        Assert.Equal(new byte[] { 5, 0, 0, 0 }, new Msg_C2L_JoinRoom { RoomId = 5 }.ToBytes());
        // LobbyEnd is the last field, so its null marker, 1, is the final byte.
        Assert.Equal(1, new Msg_I2C_LoginResult().ToBytes()[^1]);
        byte[] withEnd = new Msg_I2C_LoginResult { LobbyEnd = new IPEndInfo { Ip = "", Port = 80 } }.ToBytes();
        // Seven bytes: marker 0 for a present record, four zero bytes for the length of the empty
        // Ip, then port 80 as 0x50, 0.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 0x50, 0 }, withEnd[^7..]);
    }

    [Fact]
    public void OpcodesRunFromZeroToTheCount()
    {
        ushort[] values = Enum.GetValues<EMsgSC>().Select(v => (ushort)v).ToArray();
        // GetValues returns ascending values and repeats duplicates, so this catches both a gap
        // and two kinds sharing a number.
        Assert.Equal(Enumerable.Range(0, 49).Select(i => (ushort)i), values);
        Assert.Equal(14, (int)EMsgSC.EnumEndOfUdpMessage);
        Assert.Equal(48, (int)EMsgSC.EnumCount);
        Assert.Equal(33, (int)EMsgSC.L2C_CreateRoomResult);
    }
}

public class SecretMaskingTests
{
    public static TheoryData<BaseMsg, string> RecordsWithSecrets => new()
    {
        { new Msg_C2I_UserLogin { Account = "ann", Password = "hunter2", EncryptHash = "eh-123" }, "ann" },
        { new Msg_I2C_LoginResult { LoginHash = "lh-456", UserId = 77 }, "77" },
        { new Msg_C2L_UserLogin { LoginHash = "lh-789", UserId = 78 }, "78" },
        { new Msg_CreateAccount { account = "bob", password = "pw-1" }, "bob" },
        { new Msg_RepAccountData { accountData = new AccountData { Username = "cy", Password = "pw-2", Token = "tk-3" } }, "cy" },
        { new Msg_L2G_CreateGame { GameHash = "gh-4", Players = [new GamePlayerInfo { Account = "di", LoginHash = "lh-5" }] }, "di" },
    };

    [Theory]
    [MemberData(nameof(RecordsWithSecrets))]
    public void TextFormHidesSecretsButTheWireKeepsThem(BaseMsg record, string visible)
    {
        string text = record.ToString();
        string wire = System.Text.Encoding.UTF8.GetString(record.ToBytes());

        Assert.Contains(visible, text, StringComparison.Ordinal);
        Assert.Contains("***", text, StringComparison.Ordinal);
        foreach (string secret in new[] { "hunter2", "eh-123", "lh-456", "lh-789", "pw-1", "pw-2", "tk-3", "gh-4", "lh-5" })
        {
            Assert.DoesNotContain(secret, text, StringComparison.Ordinal);
        }

        // Masking must stop at ToString: the bytes still have to hold a secret in clear.
        Assert.Matches("(hunter2|lh-|pw-|gh-)", wire);
    }

    [Fact]
    public void StateHashesAreNotSecrets()
    {
        Assert.Contains("123456", new Msg_HashCode { StartTick = 1, HashCodes = [123456] }.ToString(), StringComparison.Ordinal);
    }
}

[Collection(ProcessWideNetworkState.Name)]
public class NetKeyTests
{
    [Fact]
    public void KeyIsConfiguredAndChecked()
    {
        try
        {
            NetworkDefine.NetKey = null;
            Environment.SetEnvironmentVariable(NetworkDefine.NetKeyVariable, "AbCdEfGhIjKlMnOp");
            Assert.Equal("AbCdEfGhIjKlMnOp", NetworkDefine.NetKey);

            NetworkDefine.NetKey = "ZyXwVuTsRqPoNmLk";
            Assert.Equal("ZyXwVuTsRqPoNmLk", NetworkDefine.NetKey);
            Assert.Throws<ArgumentException>(() => NetworkDefine.NetKey = "short");
            // Also 16 characters long, like the accepted keys, yet refused, so length is not the
            // only rule.
            Assert.Throws<ArgumentException>(() => NetworkDefine.NetKey = "0123456789abcdef");
        }
        finally
        {
            // Done in finally so that a failed assertion leaves neither the variable nor the key
            // set for later tests in this process.
            Environment.SetEnvironmentVariable(NetworkDefine.NetKeyVariable, null);
            NetworkDefine.NetKey = null;
        }
    }
}
