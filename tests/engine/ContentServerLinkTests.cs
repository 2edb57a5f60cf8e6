/*
 * Runs the content server over a temporary folder full of symbolic links and requests paths by
 * HTTP. What decides is where a path ends once its links are followed: a regular file inside the
 * root is served, while a target outside it, a folder or a link that leads nowhere answers 404.
 * Server and client are disposed at the end of each test, before Dispose deletes the folder.
 */
using System.Net;
using Server = Zezirevu.ContentServer.ContentServer;

namespace Zezirevu.Tests.Engine;

/// <summary>The content server serves regular files whose path, links resolved, stays inside its folder.</summary>
public sealed class ContentServerLinkTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("zez-links-").FullName;

    /// <summary>
    /// The recursive delete removes links without following them, so the cycle through a/up does
    /// not matter.
    /// </summary>
    public void Dispose() => Directory.Delete(_temp, true);

    [Fact]
    public async Task LinksThatLeaveTheFolderAreNotServedAndLinksWithinItAre()
    {
        string root = Path.Combine(_temp, "root");
        string outside = Path.Combine(_temp, "outside");
        Directory.CreateDirectory(Path.Combine(root, "a"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(root, "a", "f.txt"), "inside");
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "outside");
        File.CreateSymbolicLink(Path.Combine(root, "file-out"), Path.Combine(outside, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(root, "dir-out"), outside);
        // A relative target is resolved from the folder that holds the link, here root, so this
        // reaches the same outside file.
        File.CreateSymbolicLink(Path.Combine(root, "relative-out"), Path.Combine("..", "outside", "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(root, "a", "up"), "..");
        // Two links in a row: up leads back to root, then dir-out leaves it, though neither this
        // link's path nor its target text names the outside folder.
        File.CreateSymbolicLink(Path.Combine(root, "a", "via-up"), Path.Combine("up", "dir-out", "secret.txt"));
        File.CreateSymbolicLink(Path.Combine(root, "file-in"), Path.Combine(root, "a", "f.txt"));
        Directory.CreateSymbolicLink(Path.Combine(root, "dir-in"), "a");
        File.CreateSymbolicLink(Path.Combine(root, "dangling"), Path.Combine(root, "nothing"));
        File.CreateSymbolicLink(Path.Combine(root, "loop"), Path.Combine(root, "loop"));

        await using Server server = await Server.StartAsync(root);
        using var http = new HttpClient { BaseAddress = server.Address };
        // The last two are folders inside the root, refused because they are not regular files.
        foreach (string path in new[] { "file-out", "dir-out/secret.txt", "relative-out", "a/via-up", "a/up/dir-out/secret.txt", "dangling", "loop", "a", "dir-in" })
        {
            using HttpResponseMessage refused = await http.GetAsync(path);
            Assert.True(refused.StatusCode == HttpStatusCode.NotFound, path + ": " + refused.StatusCode);
            using HttpResponseMessage head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, path));
            Assert.True(head.StatusCode == HttpStatusCode.NotFound, "HEAD " + path + ": " + head.StatusCode);
        }

        // The last path climbs to root through up and comes back down, so it ends at the same
        // file.
        foreach (string path in new[] { "a/f.txt", "file-in", "dir-in/f.txt", "a/up/a/f.txt" })
        {
            Assert.Equal("inside", await http.GetStringAsync(path));
        }
    }

    [Fact]
    public async Task AFolderReachedThroughALinkIsServedWhenItIsTheRoot()
    {
        string real = Path.Combine(_temp, "real");
        Directory.CreateDirectory(real);
        File.WriteAllText(Path.Combine(real, "f.txt"), "here");
        string linked = Path.Combine(_temp, "linked");
        // The root is itself a link, so it has to be resolved as well: f.txt ends up under real,
        // which is not below the path linked.
        Directory.CreateSymbolicLink(linked, real);

        await using Server server = await Server.StartAsync(linked);
        using var http = new HttpClient { BaseAddress = server.Address };
        Assert.Equal("here", await http.GetStringAsync("f.txt"));
    }
}
