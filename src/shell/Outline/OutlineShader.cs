using Zezirevu.Engine;

namespace Zezirevu.Shell;

/// <summary>The shipped outline shader ("assets/shaders/outline.vs" and ".fs" beside the app).</summary>
public static class OutlineShader
{
    private static Shader? s_shader;

    /// <summary>The outline shader, read once; throws when the app's files are missing.</summary>
    public static Shader Shader => s_shader ??= Shader.Load(Path.Combine(AppContext.BaseDirectory, "assets", "shaders", "outline"));

    /// <summary>A new outline material of <paramref name="color"/> (RGBA, 0..1).</summary>
    public static Material CreateMaterial(System.Numerics.Vector4 color) => new(Shader) { Name = "Outline", Color = color };
}
