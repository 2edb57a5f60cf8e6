/*
 * Turns the engine's camera, mesh and procedural draw requests into Rlgl calls and keeps GPU
 * copies of meshes, buffers and shaders in step with their engine objects. SceneRenderer calls
 * BeginCamera, then the draws, then EndCamera. A draw looks up its program, and its mesh if it has
 * one, then Bind sets uniforms and textures, the vertices are drawn, and Unbind clears the
 * bindings. The lookups fill three dictionaries as needed, FreeStale prunes two of them at the
 * start of a camera, and Dispose empties them.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zezirevu.Engine;

/// <summary>
/// The window's GPU for the 3D frame, over Raylib's GL 3.3 layer. Meshes are uploaded as flat
/// triangle lists (one vertex per corner, so there is no 16-bit index limit), structured buffers
/// as four-byte-a-texel textures (see <see cref="GraphicsBuffer"/>), shaders compiled on first use; a mesh or buffer is uploaded
/// again when its version changes and freed once it is destroyed or released. Between cameras the
/// GPU state is handed back as Raylib's 2D drawing expects it. Lives and dies with the window; main thread only.
/// </summary>
internal sealed unsafe class RaylibRenderDevice : IRenderDevice, IDisposable
{
    private const int GlFloat = 0x1406;

    /// <summary>
    /// A null value records a shader that failed to compile, so later draws skip it without
    /// compiling or logging again.
    /// </summary>
    private readonly Dictionary<Shader, Raylib_cs.Shader?> _shaders = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GraphicsBuffer, GpuBuffer> _buffers = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Texture slots in use by the current draw: Bind adds them, Unbind releases and clears them.
    /// </summary>
    private readonly List<int> _boundSlots = [];
    private uint _emptyVao;
    private bool _disposed;

    /// <summary>
    /// Publishes the device, so SceneRenderer.DeviceFor can hand it out until Dispose withdraws it.
    /// </summary>
    public RaylibRenderDevice() => SceneRenderer.ActiveDevice = this;

    /// <summary>
    /// Each side is at least 1, because Bind divides by the frame's width and height.
    /// </summary>
    public (int Width, int Height) Size => (System.Math.Max(1, Raylib.GetScreenWidth()), System.Math.Max(1, Raylib.GetScreenHeight()));

    public void BeginCamera(Camera3D camera, in CameraFrame frame)
    {
        // Raylib queues 2D drawing, so what is pending must be flushed before the clear and the
        // depth state below can affect it.
        Rlgl.DrawRenderBatchActive();
        FreeStale();
        // With other clear flags neither colour nor depth is cleared, so this camera draws over
        // what is already there.
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
        {
            // Clamping keeps each channel within a byte, and the cast drops the fraction: 0.5
            // becomes 127.5, then 127, while 1.2 is held at 255.
            Vector4 c = Vector4.Clamp(camera.BackgroundColor, Vector4.Zero, Vector4.One) * 255f;
            Rlgl.ClearColor((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
            Rlgl.ClearScreenBuffers();
        }

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void DrawMesh(Mesh mesh, Matrix4x4 model, Material material, in CameraFrame frame)
    {
        if (ProgramFor(material.Shader) is not Raylib_cs.Shader program)
        {
            return;
        }

        GpuMesh gpu = MeshFor(mesh);
        // Leaving before Bind means there is nothing to unbind.
        if (gpu.VertexCount == 0)
        {
            return;
        }

        Bind(program, material, model, frame);
        Rlgl.EnableVertexArray(gpu.Vao);
        Rlgl.DrawVertexArray(0, gpu.VertexCount);
        Unbind();
    }

    public void DrawProcedural(in ProceduralDraw draw, in CameraFrame frame)
    {
        if (ProgramFor(draw.Material.Shader) is not Raylib_cs.Shader program)
        {
            return;
        }

        // The draw call makes triangles, so a point becomes two of them: 100 points give 600
        // vertices. The product is computed as a long, so 400 million points give 2.4 billion,
        // which the check below rejects instead of wrapping to a wrong int.
        long vertices = draw.Topology == MeshTopology.Points ? 6L * draw.VertexCount : draw.VertexCount;
        if (vertices <= 0 || vertices > int.MaxValue)
        {
            return;
        }

        if (_emptyVao == 0)
        {
            // GL 3.3 core draws nothing without a vertex array, even one with no attributes.
            _emptyVao = Rlgl.LoadVertexArray();
        }

        Bind(program, draw.Material, draw.Matrix, frame);
        // Triangles of either winding are drawn here; culling comes back on after the draw because
        // meshes rely on it.
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(_emptyVao);
        Rlgl.DrawVertexArray(0, (int)vertices);
        Rlgl.EnableBackfaceCulling();
        Unbind();
    }

    public void EndCamera()
    {
        // Depth testing goes off so that 2D drawing is not hidden by depths the 3D pass left.
        // SceneRenderer calls this from a finally block, so it runs even when a draw throws.
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Makes the program current, then fills its uniforms by name. A name the program does not have
    /// gives a negative location and is skipped, so a material may carry values its shader ignores.
    /// </summary>
    private void Bind(Raylib_cs.Shader program, Material material, Matrix4x4 model, in CameraFrame frame)
    {
        Rlgl.EnableShader(program.Id);

        // GLSL reads matrices column by column; these are row-vector matrices, hence the transpose.
        SetMatrix(program, "_ObjectToWorld", model);
        SetMatrix(program, "_MatrixVP", frame.ViewProjection);
        SetVector(program, "_WorldSpaceCameraPos", new Vector4(frame.CameraPosition, 0f), ShaderUniformDataType.Vec3);
        // For an 800 by 600 frame this is (800, 600, 1.00125, 1.00167).
        SetVector(program, "_ScreenParams", new Vector4(frame.Width, frame.Height, 1f + (1f / frame.Width), 1f + (1f / frame.Height)), ShaderUniformDataType.Vec4);
        foreach (var (name, value) in material.Floats)
        {
            int loc = Raylib.GetShaderLocation(program, name);
            if (loc >= 0)
            {
                float v = value;
                Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
            }
        }

        foreach (var (name, value) in material.Colors)
        {
            SetVector(program, name, value, ShaderUniformDataType.Vec4);
        }

        // Buffers take slots from 1 upwards. One that is skipped uses no slot, so the numbers stay
        // consecutive.
        int slot = 1;
        foreach (var (name, buffer) in material.Buffers)
        {
            int loc = Raylib.GetShaderLocation(program, name);
            if (loc < 0 || !buffer.IsValid)
            {
                continue;
            }

            GpuBuffer gpu = BufferFor(buffer);
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.EnableTexture(gpu.Texture);
            // The sampler uniform takes the slot number, not the texture id.
            int s = slot;
            Rlgl.SetUniform(loc, &s, (int)ShaderUniformDataType.Int, 1);
            _boundSlots.Add(slot);
            slot++;
        }

        // Slot 0 is made active again so that later texture calls do not land on a buffer's slot.
        Rlgl.ActiveTextureSlot(0);
    }

    private void Unbind()
    {
        Rlgl.DisableVertexArray();
        foreach (int slot in _boundSlots)
        {
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.DisableTexture();
        }

        _boundSlots.Clear();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }

    /// <summary>
    /// The transpose moves a translation from M41, M42, M43 to M14, M24, M34.
    /// </summary>
    private static void SetMatrix(Raylib_cs.Shader program, string name, Matrix4x4 m)
    {
        int loc = Raylib.GetShaderLocation(program, name);
        if (loc >= 0)
        {
            Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
        }
    }

    /// <summary>
    /// The type decides how many components are read: Vec3 takes X, Y and Z and ignores W.
    /// </summary>
    private static void SetVector(Raylib_cs.Shader program, string name, Vector4 v, ShaderUniformDataType type)
    {
        int loc = Raylib.GetShaderLocation(program, name);
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, (int)type, 1);
        }
    }

    private Raylib_cs.Shader? ProgramFor(Shader shader)
    {
        if (_shaders.TryGetValue(shader, out Raylib_cs.Shader? program))
        {
            return program;
        }

        Raylib_cs.Shader loaded = Raylib.LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
        if (loaded.Id == 0 || loaded.Id == Rlgl.GetShaderIdDefault())
        {
            // Raylib falls back to its own shader on a compile error; draw nothing rather than garbage.
            ConsoleLog.Error("shader failed to compile: " + shader.Name);
            _shaders[shader] = null;
            return null;
        }

        _shaders[shader] = loaded;
        return loaded;
    }

    /// <summary>
    /// Reuses the upload while the versions match. Otherwise the old GPU objects are freed before a
    /// complete new upload replaces them, so a mesh whose version changes each frame is uploaded
    /// each frame.
    /// </summary>
    private GpuMesh MeshFor(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out GpuMesh? gpu) && gpu.Version == mesh.Version)
        {
            return gpu;
        }

        if (gpu is not null)
        {
            gpu.Free();
        }

        gpu = GpuMesh.Upload(mesh);
        _meshes[mesh] = gpu;
        return gpu;
    }

    private GpuBuffer BufferFor(GraphicsBuffer buffer)
    {
        if (!_buffers.TryGetValue(buffer, out GpuBuffer? gpu))
        {
            gpu = GpuBuffer.Create(buffer);
            _buffers[buffer] = gpu;
        }
        else if (gpu.Version != buffer.Version)
        {
            // The texture is kept and only its contents are replaced, unlike a changed mesh.
            gpu.Update(buffer);
        }

        return gpu;
    }

    private void FreeStale()
    {
        // ToList takes a snapshot, so entries can be removed while the loop runs.
        foreach (var (mesh, gpu) in _meshes.Where(p => p.Key.IsDestroyed).ToList())
        {
            gpu.Free();
            _meshes.Remove(mesh);
        }

        foreach (var (buffer, gpu) in _buffers.Where(p => !p.Key.IsValid).ToList())
        {
            gpu.Free();
            _buffers.Remove(buffer);
        }
    }

    /// <summary>
    /// Frees GPU objects, so it must run while the window's GL context still exists. A second call
    /// does nothing.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (GpuMesh m in _meshes.Values)
        {
            m.Free();
        }

        foreach (GpuBuffer b in _buffers.Values)
        {
            b.Free();
        }

        foreach (Raylib_cs.Shader? s in _shaders.Values)
        {
            if (s is Raylib_cs.Shader loaded)
            {
                Raylib.UnloadShader(loaded);
            }
        }

        if (_emptyVao != 0)
        {
            Rlgl.UnloadVertexArray(_emptyVao);
        }

        _meshes.Clear();
        _buffers.Clear();
        _shaders.Clear();
        // A device created later may have taken this place, and it must stay registered.
        if (SceneRenderer.ActiveDevice == this)
        {
            SceneRenderer.ActiveDevice = null;
        }
    }

    private sealed class GpuMesh
    {
        public uint Vao { get; private init; }

        public uint[] Vbos { get; private init; } = [];

        public int VertexCount { get; private init; }

        public int Version { get; private init; }

        public static GpuMesh Upload(Mesh mesh)
        {
            ReadOnlySpan<int> tris = mesh.Triangles;
            ReadOnlySpan<Vector3> v = mesh.Vertices;
            ReadOnlySpan<Vector3> n = mesh.Normals;
            ReadOnlySpan<Vector2> uv = mesh.Uv;
            // Drops an incomplete last triangle: 8 indices give 8 / 3 * 3 = 6.
            int count = tris.Length / 3 * 3;
            var pos = new Vector3[count];
            var nor = new Vector3[count];
            var tex = new Vector2[count];
            for (int t = 0; t < count; t += 3)
            {
                // Positions set after the triangles may have lost a vertex: such a triangle stays a point at the origin.
                if ((uint)tris[t] >= (uint)v.Length || (uint)tris[t + 1] >= (uint)v.Length || (uint)tris[t + 2] >= (uint)v.Length)
                {
                    // The uint casts let one comparison catch negative indices too, since -1
                    // becomes 4294967295.
                    continue;
                }

                // The cross product gives the flat normal: corners (0,0,0), (1,0,0), (0,1,0) yield
                // +Z. A triangle without area has no direction to normalize, so it gets +Y.
                Vector3 face = Vector3.Cross(v[tris[t + 1]] - v[tris[t]], v[tris[t + 2]] - v[tris[t]]);
                face = face.LengthSquared() > 0 ? Vector3.Normalize(face) : Vector3.UnitY;
                for (int k = 0; k < 3; k++)
                {
                    int i = tris[t + k];
                    pos[t + k] = v[i];
                    // Authored normals count only when there is one per vertex; otherwise the
                    // three corners share the face normal. UVs follow the same rule, with zero as
                    // fallback.
                    nor[t + k] = n.Length == v.Length ? n[i] : face;
                    tex[t + k] = uv.Length == v.Length ? uv[i] : Vector2.Zero;
                }
            }

            if (count == 0)
            {
                // Keeping the version lets MeshFor cache the empty result; no GPU objects are
                // made.
                return new GpuMesh { Version = mesh.Version };
            }

            uint vao = Rlgl.LoadVertexArray();
            // Must be bound before the Stream calls, because it records their attribute setup.
            // Shaders receive position at location 0, UV at 1 and normal at 2.
            Rlgl.EnableVertexArray(vao);
            uint[] vbos = [Stream(0, 3, MemoryMarshal.AsBytes(pos.AsSpan())), Stream(1, 2, MemoryMarshal.AsBytes(tex.AsSpan())), Stream(2, 3, MemoryMarshal.AsBytes(nor.AsSpan()))];
            Rlgl.DisableVertexArray();
            return new GpuMesh { Vao = vao, Vbos = vbos, VertexCount = count, Version = mesh.Version };
        }

        private static uint Stream(uint location, int components, ReadOnlySpan<byte> bytes)
        {
            fixed (byte* p = bytes)
            {
                // Loading leaves the new buffer bound, and the attribute call below attaches to
                // that bound buffer.
                uint vbo = Rlgl.LoadVertexBuffer(p, bytes.Length, false);
                Rlgl.SetVertexAttribute(location, components, GlFloat, false, 0, 0);
                Rlgl.EnableVertexAttribute(location);
                return vbo;
            }
        }

        public void Free()
        {
            foreach (uint vbo in Vbos)
            {
                Rlgl.UnloadVertexBuffer(vbo);
            }

            if (Vao != 0)
            {
                Rlgl.UnloadVertexArray(Vao);
            }
        }
    }

    private sealed class GpuBuffer
    {
        /// <summary>
        /// CPU copy padded to whole texture rows, kept so updates need no new array.
        /// </summary>
        private byte[] _staging = [];

        public uint Texture { get; private set; }

        public int Height { get; private set; }

        public int Version { get; private set; }

        public static GpuBuffer Create(GraphicsBuffer buffer)
        {
            var gpu = new GpuBuffer();
            int words = buffer.Data.Length / 4;
            // Rounds up to whole rows: one word more than RowWords needs two. An empty buffer
            // still gets one row, as a texture cannot have zero height.
            gpu.Height = System.Math.Max(1, (words + GraphicsBuffer.RowWords - 1) / GraphicsBuffer.RowWords);
            gpu._staging = new byte[gpu.Height * GraphicsBuffer.RowWords * 4];
            buffer.Data.CopyTo(gpu._staging);
            fixed (byte* p = gpu._staging)
            {
                gpu.Texture = Rlgl.LoadTexture(p, GraphicsBuffer.RowWords, gpu.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            }

            gpu.Version = buffer.Version;
            return gpu;
        }

        public void Update(GraphicsBuffer buffer)
        {
            // The data must fit the size fixed in Create. If it is shorter, the rest keeps its
            // earlier bytes.
            buffer.Data.CopyTo(_staging);
            fixed (byte* p = _staging)
            {
                Rlgl.UpdateTexture(Texture, 0, 0, GraphicsBuffer.RowWords, Height, PixelFormat.UncompressedR8G8B8A8, p);
            }

            Version = buffer.Version;
        }

        public void Free()
        {
            if (Texture != 0)
            {
                Rlgl.UnloadTexture(Texture);
                // Zeroing the id makes a repeated Free harmless.
                Texture = 0;
            }
        }
    }
}
