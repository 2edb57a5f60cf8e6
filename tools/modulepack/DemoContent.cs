using System.Text.Json;
using Zezirevu.Engine.Packages;
using Zezirevu.Packager;
using Zezirevu.Shell;

namespace Zezirevu.ModulePack;

/// <summary>
/// A whole content tree for a local content server: the package holding a gameplay module's raw
/// assets, the version files and the loading-background bundle; and the settings that point the
/// app at it.
/// </summary>
public static class DemoContent
{
    /// <summary>
    /// Writes the tree for <paramref name="assets"/> under <paramref name="contentFolder"/> for a
    /// server at <paramref name="baseUrl"/>; returns default settings with the content root and
    /// <paramref name="publicKeyPem"/> (the key the module's signature verifies with) filled in.
    /// </summary>
    public static ShellSettings Build(IReadOnlyList<RawAsset> assets, string contentFolder, string baseUrl, string publicKeyPem)
    {
        ArgumentNullException.ThrowIfNull(assets);
        baseUrl = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
        var settings = new ShellSettings
        {
            ContentServerRoot = baseUrl + ContentLayout.RootFolder + "/",
            ModulePublicKey = publicKeyPem,
        };
        ContentTree.Build(new ContentTreeOptions
        {
            OutputFolder = contentFolder,
            BaseUrl = baseUrl,
            ClientVersions = [settings.AppVersion],
            Files = [.. assets.Select(a => new PackageInput(a.Address, a.Content, false))],
            LoadingBackgroundBundle = StartBundle.StartupBundle.Build(),
        });
        return settings;
    }

    /// <summary>
    /// Writes the members of <paramref name="settings"/> that the demo sets (content root, module
    /// public key, data folder) to <paramref name="path"/>; the module key and IV stay out of the file.
    /// </summary>
    public static void WriteSettings(ShellSettings settings, string path)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var written = new
        {
            settings.ContentServerRoot,
            settings.ModulePublicKey,
            settings.PersistentDataPath,
        };
        File.WriteAllText(path, JsonSerializer.Serialize(written, new JsonSerializerOptions { WriteIndented = true }));
    }
}
