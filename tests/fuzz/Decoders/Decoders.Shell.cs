using System.Text.Json;
using Zezirevu.Fuzz.Fuzzing;
using Zezirevu.Shell;
using Zezirevu.Shell.Update;

namespace Zezirevu.Fuzz.Decoders;

// What the shell reads before anything else: its settings file and the content server's two
// version files.
internal static partial class DecoderTable
{
    // A settings file that is not valid settings throws InvalidDataException with its reason.
    private static DecoderRow Settings()
    {
        string folder = ScratchFolder("zezirevu-fuzz-settings-");
        return new DecoderRow
        {
            Name = "settings",
            Group = DecoderGroup.Shell,
            Json = true,
            Seeds = () =>
            [
                File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, ShellSettings.FileName)),
                JsonSerializer.SerializeToUtf8Bytes(new ShellSettings
                {
                    ContentServerRoot = "http://127.0.0.1:8080/7391/",
                    AppVersion = "1.0.3",
                    CarrierDataNetwork = true,
                    AnalyticsMaxEvents = 10,
                    StreamingAssetsPath = "streaming",
                }),
                """{"AppVersion": "2.0", /* a comment */ "WindowWidth": 640,}"""u8.ToArray(),
            ],
            Decode = input =>
            {
                string file = ThreadFile(folder, ".json");
                File.WriteAllBytes(file, input);
                return ShellSettings.Load(file) is not null;
            },
            Documented = [typeof(InvalidDataException)],
        };
    }

    // The version readers never throw: a body that is not a version file gives null.
    private static DecoderRow GameVersionFiles() => new()
    {
        Name = "GameVersion.json",
        Group = DecoderGroup.Shell,
        Json = true,
        Seeds = () =>
        [
            VersionFiles.Write(new GameVersion { ClientVersion = ["1.0.0", "1.0.1"] }),
            VersionFiles.Write(new GameVersion()),
        ],
        Decode = input => VersionFiles.ReadClientVersions(input) is not null,
    };

    // The road parses the remote version file and then takes the package roots from it.
    private static DecoderRow StowageVersionFiles() => new()
    {
        Name = "StowageVersion.json",
        Group = DecoderGroup.Shell,
        Json = true,
        Seeds = () =>
        [
            VersionFiles.Write(new RemoteVersionInfo
            {
                RootUrl = "https://content.zezirevu.invalid/7391/",
                Default = new RemoteVersionPlatInfo { Android = "12", IOS = "12", PC = "12" },
                FallBack = new RemoteVersionPlatInfo { Android = "11" },
            }),
            VersionFiles.Write(new RemoteVersionInfo
            {
                RootUrl = "http://127.0.0.1:8080/7391/",
                Default = new RemoteVersionPlatInfo { Android = "1" },
                FallBack = new RemoteVersionPlatInfo { Android = "1" },
            }),
        ],
        Decode = input => VersionFiles.ReadRemoteVersion(input, out _) is { } info
            && info.TryGetRoots(allowInsecure: false, out _, out _, out _),
    };
}
