using System.Numerics;
using Zezirevu.Engine;
using Zezirevu.Shell;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;
using Raylib = Raylib_cs.Raylib;

namespace Zezirevu.Tests.Shell.Outline;

/// <summary>
/// The outline drawn by the GPU in a real window (the test script provides a virtual display;
/// without any display these are reported skipped). Each test compares a frame with the outline
/// against the same frame without it; the shots land in "screenshots" beside the test assembly.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class OutlineWindowTests
{
    private const int Width = 640;
    private const int Height = 480;

    [WindowFact]
    public void A_quad_facing_the_camera_is_outlined_on_its_border_and_not_on_its_diagonal()
    {
        using var scene = new OutlineScene(Mesh.CreateQuad(2f, 2f), window: true, Width, Height);
        (Pixels plain, Pixels outlined) = Shots(scene, "outline-quad");

        Vector3[] corners = [.. scene.Mesh.Vertices];
        for (int i = 0; i < 4; i++)
        {
            Vector2 mid = scene.ToPixel((corners[i] + corners[(i + 1) % 4]) / 2f);
            Assert.True(outlined.AnyRedAround(mid, 2), $"border edge {i} at {mid} is not outlined");
            Assert.False(plain.AnyRedAround(mid, 2));
        }

        // Corner 0 to corner 2 is the edge the two triangles share.
        foreach (float t in new[] { 0.25f, 0.5f, 0.75f })
        {
            Vector2 p = scene.ToPixel(Vector3.Lerp(corners[0], corners[2], t));
            Assert.False(outlined.AnyRedAround(p, 4), $"the diagonal is outlined at {p}");
        }

        // Every red pixel lies on the band around the quad's border.
        Vector2 lo = scene.ToPixel(corners[0]), hi = scene.ToPixel(corners[2]);
        Vector2 min = Vector2.Min(lo, hi), max = Vector2.Max(lo, hi);
        int red = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (!outlined.IsRed(x, y))
                {
                    continue;
                }

                red++;
                float inside = MathF.Min(MathF.Min(x - min.X, max.X - x), MathF.Min(y - min.Y, max.Y - y));
                Assert.InRange(inside, -5f, 5f);
            }
        }

        Assert.True(red > 4 * 150, $"only {red} red pixels");
    }

    [WindowFact]
    public void A_rotated_cube_changes_only_pixels_on_its_silhouette()
    {
        // The bone turns the cube, so the outline must follow the pose uploaded each frame.
        using var scene = new OutlineScene(Mesh.CreateCube(1.6f), window: true, Width, Height);
        Quaternion turned = Quaternion.CreateFromYawPitchRoll(0.6f, 0.45f, 0.2f);
        scene.Bone.LocalRotation = turned;
        (Pixels plain, Pixels outlined) = Shots(scene, "outline-cube", restPoseFirst: true);

        // The silhouette: pixels of the cube with a neighbour of the background.
        bool[,] cube = plain.Where(c => !IsBackground(c));
        var edge = new List<(int X, int Y)>();
        for (int y = 1; y < Height - 1; y++)
        {
            for (int x = 1; x < Width - 1; x++)
            {
                if (cube[x, y] && (!cube[x - 1, y] || !cube[x + 1, y] || !cube[x, y - 1] || !cube[x, y + 1]))
                {
                    edge.Add((x, y));
                }
            }
        }

        bool[,] silhouette = new bool[Width, Height];
        edge.ForEach(p => silhouette[p.X, p.Y] = true);
        bool[,] changed = outlined.ChangedFrom(plain);
        int changedCount = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (changed[x, y])
                {
                    changedCount++;
                    Assert.True(Near(silhouette, x, y, 5), $"changed pixel ({x}, {y}) is off the silhouette");
                }
            }
        }

        // The whole silhouette is outlined, and the inner edges between visible faces are not.
        int covered = edge.Count(p => Near(changed, p.X, p.Y, 2));
        Assert.True(edge.Count > 400, $"the cube's silhouette has only {edge.Count} pixels");
        Assert.True(covered >= edge.Count * 0.97, $"{covered} of {edge.Count} silhouette pixels are outlined");
        Assert.True(changedCount > edge.Count);
    }

    [WindowFact]
    public void An_object_behind_the_camera_changes_nothing()
    {
        using var scene = new OutlineScene(Mesh.CreateCube(1.6f), window: true, Width, Height);
        scene.CharacterPlace.LocalPosition = new Vector3(0.3f, 0.2f, -6f);

        // Record the draw regardless of culling, so the shader itself must keep it off the screen.
        (Pixels plain, Pixels outlined) = Shots(scene, "outline-behind", forceVisible: true);

        Assert.Equal(0, Count(outlined.ChangedFrom(plain)));
        Assert.True(plain.Where(IsBackground).Cast<bool>().All(b => b));
        Assert.Single(scene.Outline.command_buffer!.Draws);
    }

    /// <summary>Two shots of the same frame: outline off, then on (after outlining the bone's rest pose first, when asked).</summary>
    private static (Pixels Plain, Pixels Outlined) Shots(OutlineScene scene, string name, bool forceVisible = false, bool restPoseFirst = false)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        scene.Outline.Enabled = false;
        string plain = Path.Combine(folder, name + "-plain.png");
        Capture(scene, plain, false);
        scene.Outline.Enabled = true;
        if (restPoseFirst)
        {
            // Outline the rest pose for a while, then go back to the shot's pose.
            Quaternion pose = scene.Bone.LocalRotation;
            scene.Bone.LocalRotation = Quaternion.Identity;
            scene.Runtime.RunFrames(2);
            scene.Bone.LocalRotation = pose;
        }

        string outlined = Path.Combine(folder, name + ".png");
        Capture(scene, outlined, forceVisible);
        return (Pixels.Load(plain), Pixels.Load(outlined));
    }

    private static void Capture(OutlineScene scene, string path, bool forceVisible)
    {
        File.Delete(path);

        // Visibility is reported after a frame: let one pass before the shot.
        scene.Runtime.RunFrame();
        if (forceVisible)
        {
            scene.Outline.is_visible = true;
        }

        EngineOperation shot = scene.Runtime.CaptureScreenshot(path);
        scene.Runtime.RunFrame();
        Assert.True(shot.IsDone && File.Exists(path), "no screenshot was saved");
    }

    private static bool IsBackground(Color c) => c.R <= 2 && c.G <= 2 && System.Math.Abs(c.B - 102) <= 2;

    private static bool Near(bool[,] mask, int x, int y, int radius)
    {
        for (int dy = -radius; dy <= radius; dy++)
        {
            for (int dx = -radius; dx <= radius; dx++)
            {
                int px = x + dx, py = y + dy;
                if (px >= 0 && py >= 0 && px < mask.GetLength(0) && py < mask.GetLength(1) && mask[px, py])
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static int Count(bool[,] mask) => mask.Cast<bool>().Count(b => b);

    private sealed class Pixels
    {
        private readonly Color[,] _c;

        private Pixels(Color[,] c) => _c = c;

        public static Pixels Load(string png)
        {
            Image img = Raylib.LoadImage(png);
            try
            {
                Assert.Equal((Width, Height), (img.Width, img.Height));
                var c = new Color[img.Width, img.Height];
                for (int y = 0; y < img.Height; y++)
                {
                    for (int x = 0; x < img.Width; x++)
                    {
                        c[x, y] = Raylib.GetImageColor(img, x, y);
                    }
                }

                return new Pixels(c);
            }
            finally
            {
                Raylib.UnloadImage(img);
            }
        }

        public bool IsRed(int x, int y)
        {
            Color c = _c[x, y];
            return c.R > 200 && c.G < 60 && c.B < 60;
        }

        public bool AnyRedAround(Vector2 p, int radius) => Near(Where(c => c.R > 200 && c.G < 60 && c.B < 60), (int)p.X, (int)p.Y, radius);

        public bool[,] Where(Func<Color, bool> test)
        {
            var m = new bool[_c.GetLength(0), _c.GetLength(1)];
            for (int y = 0; y < _c.GetLength(1); y++)
            {
                for (int x = 0; x < _c.GetLength(0); x++)
                {
                    m[x, y] = test(_c[x, y]);
                }
            }

            return m;
        }

        public bool[,] ChangedFrom(Pixels other)
        {
            var m = new bool[_c.GetLength(0), _c.GetLength(1)];
            for (int y = 0; y < _c.GetLength(1); y++)
            {
                for (int x = 0; x < _c.GetLength(0); x++)
                {
                    Color a = _c[x, y], b = other._c[x, y];
                    m[x, y] = a.R != b.R || a.G != b.G || a.B != b.B;
                }
            }

            return m;
        }
    }
}
