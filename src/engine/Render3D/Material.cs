using System.Numerics;

namespace Zezirevu.Engine;

/// <summary>
/// GPU programs by source: a GLSL 330 vertex and fragment stage. The engine binds, when a shader
/// declares them: <c>mat4 _ObjectToWorld</c>, <c>mat4 _MatrixVP</c> (world to clip space),
/// <c>vec3 _WorldSpaceCameraPos</c>, <c>vec4 _ScreenParams</c> (width, height in pixels, 1 + 1/width,
/// 1 + 1/height), every float, colour and buffer property of the material under its name (a buffer
/// as a <c>sampler2D</c>, see <see cref="GraphicsBuffer"/>), and for meshes the attributes
/// <c>vertexPosition</c>, <c>vertexTexCoord</c> and <c>vertexNormal</c>.
/// </summary>
public sealed class Shader
{
    /// <summary>Makes a shader from its two stages.</summary>
    public Shader(string name, string vertexSource, string fragmentSource)
    {
        Name = name ?? string.Empty;
        VertexSource = vertexSource ?? throw new ArgumentNullException(nameof(vertexSource));
        FragmentSource = fragmentSource ?? throw new ArgumentNullException(nameof(fragmentSource));
    }

    /// <summary>A name for logs.</summary>
    public string Name { get; }

    /// <summary>GLSL source of the vertex stage.</summary>
    public string VertexSource { get; }

    /// <summary>GLSL source of the fragment stage.</summary>
    public string FragmentSource { get; }

    /// <summary>Reads a shader from "<paramref name="basePath"/>.vs" and "<paramref name="basePath"/>.fs".</summary>
    public static Shader Load(string basePath)
    {
        ArgumentNullException.ThrowIfNull(basePath);
        return new Shader(Path.GetFileName(basePath), File.ReadAllText(basePath + ".vs"), File.ReadAllText(basePath + ".fs"));
    }

    /// <summary>
    /// The engine's opaque shader: "_Color" lit by a fixed light from above,
    /// with a quarter of ambient light.
    /// </summary>
    public static Shader Standard { get; } = new(
        "Standard",
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 _ObjectToWorld;
        uniform mat4 _MatrixVP;
        out vec3 worldNormal;
        void main()
        {
            worldNormal = mat3(_ObjectToWorld) * vertexNormal;
            gl_Position = _MatrixVP * (_ObjectToWorld * vec4(vertexPosition, 1.0));
        }
        """,
        """
        #version 330
        in vec3 worldNormal;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            float light = 0.25 + 0.75 * max(dot(n, normalize(vec3(0.3, 0.8, -0.5))), 0.0);
            finalColor = vec4(_Color.rgb * light, _Color.a);
        }
        """);
}

/// <summary>
/// A shader with its property values: floats, colours and buffers by name. A copy made with
/// <see cref="Material(Material)"/> has its own values (buffers are shared references). The creator
/// owns a material and destroys the copies it made. Main thread only.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GraphicsBuffer> _buffers = new(StringComparer.Ordinal);

    /// <summary>A material of <paramref name="shader"/> (the engine's standard shader when none).</summary>
    public Material(Shader? shader = null)
    {
        Shader = shader ?? Shader.Standard;
        SetColor("_Color", Vector4.One);
    }

    /// <summary>A copy of <paramref name="source"/>: same shader, its own property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        foreach (var p in source._floats)
        {
            _floats[p.Key] = p.Value;
        }

        foreach (var p in source._colors)
        {
            _colors[p.Key] = p.Value;
        }

        foreach (var p in source._buffers)
        {
            _buffers[p.Key] = p.Value;
        }
    }

    /// <summary>The shader drawn with.</summary>
    public Shader Shader { get; set; }

    /// <summary>A name for logs.</summary>
    public string Name { get; set; } = "Material";

    /// <summary>True once <see cref="Destroy"/> was called; a destroyed material is not drawn.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The colour "_Color" (RGBA, 0..1).</summary>
    public Vector4 Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>The float properties.</summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>The colour properties (RGBA).</summary>
    public IReadOnlyDictionary<string, Vector4> Colors => _colors;

    /// <summary>The buffer properties.</summary>
    public IReadOnlyDictionary<string, GraphicsBuffer> Buffers => _buffers;

    /// <summary>Sets a float property.</summary>
    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>A float property, or 0 when unset.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    /// <summary>Sets a colour property.</summary>
    public void SetColor(string name, Vector4 value) => _colors[name] = value;

    /// <summary>A colour property, or transparent black when unset.</summary>
    public Vector4 GetColor(string name) => _colors.GetValueOrDefault(name);

    /// <summary>Binds a buffer under <paramref name="name"/>.</summary>
    public void SetBuffer(string name, GraphicsBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        _buffers[name] = buffer;
    }

    /// <summary>The buffer bound under <paramref name="name"/>, or none.</summary>
    public GraphicsBuffer? GetBuffer(string name) => _buffers.GetValueOrDefault(name);

    /// <summary>Marks the material destroyed.</summary>
    public void Destroy() => IsDestroyed = true;
}
