using System.Numerics;

namespace Kestrel;

/// <summary>
/// An asset a backend keeps a copy of: a mesh or texture on the GPU, a clip in the sound device.
/// The engine bumps <see cref="version"/> whenever the asset's data changes; the backend keeps its
/// copy in <see cref="backendData"/> (opaque to the engine) together with the version it was made
/// from, and makes it again when the two differ. The engine clears the slot after asking the
/// backend to free the copy (<see cref="IGraphicsDevice.Release(Mesh)"/>, <see cref="IAudioBackend.Release"/>).
/// </summary>
public interface IBackendCopy
{
    int version { get; }
    object? backendData { get; set; }
}

/// <summary>
/// A mesh's geometry without copies, for a backend to upload: read-only, valid until the mesh next
/// changes. Normals, texture coordinates and colours are empty when their count differs from the
/// vertex count (the mesh has none usable).
/// </summary>
public readonly struct MeshView
{
    readonly Mesh mesh;

    internal MeshView(Mesh mesh) { this.mesh = mesh; }

    public ReadOnlySpan<Vector3> vertices => mesh.VertexSpan;
    public ReadOnlySpan<Vector3> normals => mesh.NormalSpan;
    public ReadOnlySpan<Vector2> uv => mesh.UvSpan;
    public ReadOnlySpan<Color32> colors32 => mesh.ColorSpan;
    public int subMeshCount => mesh.subMeshCount;

    /// <summary>The triangle list of one sub-mesh (three vertex indices per triangle).</summary>
    public ReadOnlySpan<int> GetTriangles(int submesh) => mesh.TriangleSpan(submesh);
}
