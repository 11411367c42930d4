using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.RaylibBackend.World;

// Inside the namespace so raylib's types win over same-named engine types.
using Raylib_cs;

/// <summary>
/// What the world drawing keeps on the GPU: one mesh per primitive (uploaded once, drawn with a transform for
/// every object), the lit shader with one material, and the textures of the engine's texture library.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[Enum.GetValues<PrimitiveMesh>().Length];
    private readonly Dictionary<TextureData, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private Shader _shader;
    private Material _material;
    private int _texTransformLoc, _sunLoc, _ambientLoc;
    private Vector4 _texTransform = new(float.NaN);

    public bool Loaded { get; private set; }
    public Shader Shader => _shader;

    public void Load()
    {
        for (int i = 0; i < _meshes.Length; i++) _meshes[i] = Upload(MeshData.Get((PrimitiveMesh)i));
        _shader = Raylib.LoadShaderFromMemory(WorldShader.Vertex, WorldShader.Fragment);
        _texTransformLoc = Raylib.GetShaderLocation(_shader, "texTransform");
        _sunLoc = Raylib.GetShaderLocation(_shader, "sunDirection");
        _ambientLoc = Raylib.GetShaderLocation(_shader, "ambient");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        SetLight(Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)), 0.42f);
        Loaded = true;
    }

    /// <summary>Direction the sunlight travels, in world space, and the share of light every face gets.</summary>
    public void SetLight(Vector3 sunDirection, float ambient)
    {
        Raylib.SetShaderValue(_shader, _sunLoc, sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambientLoc, ambient, ShaderUniformDataType.Float);
    }

    public Mesh MeshOf(PrimitiveMesh kind) => _meshes[(int)kind];

    /// <summary>Draw one mesh: the engine's row-vector world matrix is transposed into raylib's layout here.</summary>
    public void Draw(PrimitiveMesh mesh, in Matrix4x4 world, KitchenSiege.Engine.Material look, KitchenSiege.Engine.Color tint)
    {
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRaylib(tint);
        var tex = Texture(look.Texture);
        map->Texture = tex ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tt = tex == null ? new Vector4(1, 1, 0, 0) : new Vector4(look.TextureScale, look.TextureOffset.X, look.TextureOffset.Y);
        if (tt != _texTransform)
        {
            _texTransform = tt;
            Raylib.SetShaderValue(_shader, _texTransformLoc, tt, ShaderUniformDataType.Vec4);
        }
        Raylib.DrawMesh(_meshes[(int)mesh], _material, Matrix4x4.Transpose(world));
    }

    public Texture2D? Texture(string? name)
    {
        if (name == null) return null;
        var data = TextureLibrary.Current.Find(name);
        if (data == null) return null;
        if (_textures.TryGetValue(data, out var t)) return t;
        t = Upload(data);
        _textures[data] = t;
        return t;
    }

    public static Raylib_cs.Color ToRaylib(KitchenSiege.Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh { VertexCount = data.VertexCount, TriangleCount = data.TriangleCount };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort)));
        data.Positions.CopyTo(new Span<Vector3>(mesh.Vertices, data.VertexCount));
        data.Normals.CopyTo(new Span<Vector3>(mesh.Normals, data.VertexCount));
        data.TexCoords.CopyTo(new Span<Vector2>(mesh.TexCoords, data.VertexCount));
        data.Indices.CopyTo(new Span<ushort>(mesh.Indices, data.Indices.Length));
        Raylib.UploadMesh(&mesh, false);
        return mesh;
    }

    private static Texture2D Upload(TextureData data)
    {
        var image = new Image
        {
            Width = data.Width,
            Height = data.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Data = Raylib.MemAlloc((uint)data.Pixels.Length),
        };
        data.Pixels.CopyTo(new Span<byte>(image.Data, data.Pixels.Length));
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Tiled floors are seen at a slant: mipmaps keep the far tiles from shimmering.
        Raylib.GenTextureMipmaps(&tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    public void Dispose()
    {
        if (!Loaded) return;
        Loaded = false;
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        for (int i = 0; i < _meshes.Length; i++) Raylib.UnloadMesh(_meshes[i]);
        // The material's default texture belongs to raylib; only the shader is ours.
        Raylib.UnloadShader(_shader);
        Raylib.MemFree(_material.Maps);
    }
}
